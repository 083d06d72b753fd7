using Keldra.Feedback;
using TapRally.Engine;

namespace TapRally.Desktop.Scenes.Showcase;

/// <summary>Shakes the main camera on the S key and when asked (a landing ball).</summary>
internal sealed class ShowcaseShaker : CameraShaker
{
    public void Shake() => ShakeCamera();

    protected internal override void Update()
    {
        if (World.Input.GetKeyDown(KeyCode.S))
        {
            Shake();
        }
    }
}
