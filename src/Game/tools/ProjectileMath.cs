using System.Numerics;
using TapRally.Engine;

/// <summary>
/// Ballistic launches in single precision: the speed or the elevations that reach a point, the arc
/// of a launch, and a launch velocity under the physics world's gravity. Angles are radians except
/// for <see cref="LaunchForce"/>'s degrees. Inputs are not checked: a cosine of 0 or less, a
/// negative value under a root, or a zero distance or count give infinities or NaN as they come.
/// </summary>
public static class ProjectileMath
{
    /// <summary>
    /// A launch velocity from <paramref name="launchFrom"/> that reaches <paramref name="target"/>
    /// under the physics world's gravity (of the world being stepped on this thread). Its direction
    /// is world up tilted <paramref name="angle"/> degrees towards world +z, whatever the target's
    /// bearing, while its speed takes <paramref name="angle"/> as the elevation above the horizontal;
    /// the two agree at 45 degrees, where the velocity, turned about the vertical towards the
    /// target, lands on it.
    /// </summary>
    public static Vector3 LaunchForce(Vector3 target, float angle, Vector3 launchFrom)
    {
        var delta = target - launchFrom;
        var distance = ProjectVectorOnPlane(Vector3.UnitY, delta).Length();
        var h = delta.Y;
        var g = World.Ambient.Physics.Gravity.Length();
        var a = angle * MathX.Deg2Rad;
        var speed = LaunchSpeed(distance, -h, g, a);

        // World up turned by the angle about world x: towards +z.
        var direction = Vector3.Normalize(new Vector3(0f, MathF.Cos(a), MathF.Sin(a)));
        return direction * speed;
    }

    /// <summary>
    /// The two elevations (radians) that reach a point <paramref name="distance"/> away and
    /// <paramref name="yOffset"/> above the launch at <paramref name="speed"/>: the high arc in
    /// <paramref name="angle0"/>, the low one in <paramref name="angle1"/>. False, with both 0, when
    /// the point is out of reach.
    /// </summary>
    public static bool LaunchAngle(float speed, float distance, float yOffset, float gravity, out float angle0, out float angle1)
    {
        angle0 = 0f;
        angle1 = 0f;
        var speedSquared = speed * speed;
        var speedFourth = speedSquared * speedSquared;
        var k = gravity * ((gravity * distance * distance) + (2f * yOffset * speedSquared));
        if (k > speedFourth)
        {
            return false;
        }

        var root = MathF.Sqrt(speedFourth - k);
        angle0 = MathF.Atan((speedSquared + root) / (distance * gravity));
        angle1 = MathF.Atan((speedSquared - root) / (distance * gravity));
        return true;
    }

    /// <summary>
    /// The speed at elevation <paramref name="angle"/> (radians) that reaches a point
    /// <paramref name="distance"/> away horizontally and <paramref name="yOffset"/> below the launch.
    /// </summary>
    public static float LaunchSpeed(float distance, float yOffset, float gravity, float angle)
    {
        var cos = MathF.Cos(angle);
        return MathF.Sqrt(gravity) * distance * MathF.Sqrt(1f / cos)
            / MathF.Sqrt((2f * yOffset * cos) + (2f * distance * MathF.Sin(angle)));
    }

    /// <summary>
    /// <paramref name="iterations"/> + 1 points (forward, up) of the arc from the launch point,
    /// evenly spaced forward up to <paramref name="distance"/>.
    /// </summary>
    public static Vector2[] ProjectileArcPoints(int iterations, float speed, float distance, float gravity, float angle)
    {
        var points = new Vector2[iterations + 1];
        ProjectileArcPoints(points, speed, distance, gravity, angle);
        return points;
    }

    /// <summary>
    /// The arc's points written into <paramref name="points"/>, which holds iterations + 1 of them:
    /// for a caller that draws the arc every frame and reuses one buffer.
    /// </summary>
    public static void ProjectileArcPoints(Span<Vector2> points, float speed, float distance, float gravity, float angle)
    {
        var iterations = points.Length - 1;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        for (var i = 0; i <= iterations; i++)
        {
            var x = distance / iterations * i;
            var t = x / (cos * speed);
            points[i] = new Vector2(x, (-0.5f * gravity * t * t) + (sin * speed * t));
        }
    }

    /// <summary><paramref name="vector"/> less its part along <paramref name="planeNormal"/>, which must be of unit length.</summary>
    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector) =>
        vector - (Vector3.Dot(planeNormal, vector) * planeNormal);
}
