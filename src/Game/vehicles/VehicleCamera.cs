using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

/// <summary>
/// A car's follow camera: each physics step the rig closes a fixed fraction of the way to the car
/// plus a fixed world offset and, if wanted, turns toward the car's orientation plus a fixed
/// angular offset. The camera can be kept to a half or a quarter of the screen.
/// </summary>
public class VehicleCamera : Behaviour
{
    public Transform? rig;
    public View view = View.Full;
    public float followSpeed = 16f;
    public float rotationSpeed = 12f;
    public bool followRotation = true;
    public Vector3 cameraPositionOffset;
    public Vector3 cameraRotationOffset;
    public Camera? vehicleCamera;

    /// <summary>The normalised viewport (origin bottom left) of each view; null outside the known views.</summary>
    public static Rect? ViewportOf(View view) => view switch
    {
        View.Full => new Rect(0f, 0f, 1f, 1f),
        View.HalfTop => new Rect(0f, 0.5f, 1f, 0.5f),
        View.HalfBottom => new Rect(0f, 0f, 1f, 0.5f),
        View.HalfLeft => new Rect(0f, 0f, 0.5f, 1f),
        View.HalfRight => new Rect(0.5f, 0f, 0.5f, 1f),
        View.QuarterTopLeft => new Rect(0f, 0.5f, 0.5f, 0.5f),
        View.QuarterTopRight => new Rect(0.5f, 0.5f, 0.5f, 0.5f),
        View.QuarterBottomLeft => new Rect(0f, 0f, 0.5f, 0.5f),
        View.QuarterBottomRight => new Rect(0.5f, 0f, 0.5f, 0.5f),
        _ => null,
    };

    protected override void Awake()
    {
        cameraPositionOffset = rig!.LocalPosition;
        cameraRotationOffset = rig.LocalEulerAngles;
        vehicleCamera = rig.GetChild(0).GameObject.GetComponent<Camera>();
        UpdateCamera();
    }

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        var position = rig!.Position;
        var target = Transform.Position + cameraPositionOffset;
        rig.Position = position + ((target - position) * MathX.Clamp01(dt * followSpeed));

        if (followRotation)
        {
            var targetRotation = Rotation.Euler(Transform.EulerAngles + cameraRotationOffset);
            rig.Rotation = Rotation.Lerp(rig.Rotation, targetRotation, dt * rotationSpeed);
        }
    }

    private void UpdateCamera()
    {
        if (vehicleCamera is not null && ViewportOf(view) is { } viewport)
        {
            vehicleCamera.ViewportRect = viewport;
        }
    }
}
