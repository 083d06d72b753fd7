/*
 * Computes each curve as a pure function of its four arguments: t becomes a fraction of d, the
 * fraction is shaped, and the result is scaled by c and shifted by b. Several ease-outs work on w
 * = t/d − 1, which runs from −1 to 0 so that the shape settles at d. Outside Sine and Bounce, the
 * ease-in-outs use h, from 0 to 2, and switch formula at h = 1, where both branches give b + c/2.
 * The signatures match EasingFunction, so Play can sample any of them. Neither t nor d is checked
 * or clamped.
 */
namespace Keldra.Effects;

public static partial class Easing
{
    /// <summary>Quadratic curves.</summary>
    public static class Quad
    {
        public static float EaseIn(float t, float b, float c, float d)
        {
            var u = t / d;
            return (c * u * u) + b;
        }

        public static float EaseOut(float t, float b, float c, float d)
        {
            var u = t / d;
            // u(u − 2) falls from 0 to its lowest point, −1, at u = 1, so the curve arrives with
            // no speed left; at half time it is already at b + 0.75c.
            return (-c * u * (u - 2f)) + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            var h = t / (d * 0.5f);
            if (h < 1f)
            {
                return (c / 2f * h * h) + b;
            }

            // The product runs from 0 at h = 1 to −1 at h = 2, which takes the result from b + c/2
            // to b + c.
            return (-c / 2f * (((h - 1f) * (h - 3f)) - 1f)) + b;
        }
    }

    /// <summary>Cubic curves.</summary>
    public static class Cubic
    {
        public static float EaseIn(float t, float b, float c, float d)
        {
            var u = t / d;
            return (c * u * u * u) + b;
        }

        public static float EaseOut(float t, float b, float c, float d)
        {
            var w = (t / d) - 1f;
            // Adding 1 lifts w³ from the range −1 to 0 into 0 to 1: at half time w = −0.5 gives b
            // + 0.875c.
            return (c * ((w * w * w) + 1f)) + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            var h = t / (d * 0.5f);
            if (h < 1f)
            {
                return (c / 2f * h * h * h) + b;
            }

            var w = h - 2f;
            return (c / 2f * ((w * w * w) + 2f)) + b;
        }
    }

    /// <summary>Quartic curves.</summary>
    public static class Quart
    {
        public static float EaseIn(float t, float b, float c, float d)
        {
            var u = t / d;
            return (c * u * u * u * u) + b;
        }

        public static float EaseOut(float t, float b, float c, float d)
        {
            var w = (t / d) - 1f;
            // An even power loses the sign of w, so w⁴ falls from 1 to 0 and the negated c turns
            // that fall into a rise.
            return (-c * ((w * w * w * w) - 1f)) + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            var h = t / (d * 0.5f);
            if (h < 1f)
            {
                return (c / 2f * h * h * h * h) + b;
            }

            var w = h - 2f;
            return (-c / 2f * ((w * w * w * w) - 2f)) + b;
        }
    }

    /// <summary>Quintic curves.</summary>
    public static class Quint
    {
        public static float EaseIn(float t, float b, float c, float d)
        {
            var u = t / d;
            return (c * u * u * u * u * u) + b;
        }

        public static float EaseOut(float t, float b, float c, float d)
        {
            var w = (t / d) - 1f;
            return (c * ((w * w * w * w * w) + 1f)) + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            var h = t / (d * 0.5f);
            if (h < 1f)
            {
                return (c / 2f * h * h * h * h * h) + b;
            }

            var w = h - 2f;
            // The bracket rises from 1 to 2 as w goes from −1 to 0; at h = 1.5 it is 1.96875,
            // giving b + 0.984375c.
            return (c / 2f * ((w * w * w * w * w) + 2f)) + b;
        }
    }

    /// <summary>Sine curves.</summary>
    public static class Sine
    {
        /// <summary>
        /// The cosine falls from 1 to 0 over a quarter turn, so c is added back to make the curve
        /// start at b.
        /// </summary>
        public static float EaseIn(float t, float b, float c, float d) => (-c * MathF.Cos(t / d * HalfPi)) + c + b;

        public static float EaseOut(float t, float b, float c, float d) => (c * MathF.Sin(t / d * HalfPi)) + b;

        public static float EaseInOut(float t, float b, float c, float d) => (-c / 2f * (MathF.Cos(Pi * t / d) - 1f)) + b;
    }

    /// <summary>Exponential curves; their ends are exact through the approximate comparison.</summary>
    public static class Expo
    {
        /// <summary>
        /// At t = 0 the power is still 2^−10, so the formula alone would start at b + c/1024.
        /// </summary>
        public static float EaseIn(float t, float b, float c, float d) =>
            Near(t, 0f) ? b : (c * MathF.Pow(2f, 10f * ((t / d) - 1f))) + b;

        /// <summary>
        /// The decaying power never reaches 0, so at t = d the formula alone would stop c/1024
        /// short of b + c.
        /// </summary>
        public static float EaseOut(float t, float b, float c, float d) =>
            Near(t, d) ? b + c : (c * (-MathF.Pow(2f, -10f * t / d) + 1f)) + b;

        public static float EaseInOut(float t, float b, float c, float d)
        {
            // Both ends are returned outright because each half of the formula is still c/2048 off
            // at its outer end.
            if (Near(t, 0f))
            {
                return b;
            }

            if (Near(t, d))
            {
                return b + c;
            }

            var h = t / (d * 0.5f);
            if (h < 1f)
            {
                return (c / 2f * MathF.Pow(2f, 10f * (h - 1f))) + b;
            }

            return (c / 2f * (-MathF.Pow(2f, -10f * (h - 1f)) + 2f)) + b;
        }
    }

    /// <summary>Circular curves; outside [0, d] their square roots are not a number.</summary>
    public static class Circ
    {
        public static float EaseIn(float t, float b, float c, float d)
        {
            var u = t / d;
            // This traces a quarter of a unit circle, flat at t = 0 and vertical at t = d, so the
            // value changes fastest just before the end.
            return (-c * (MathF.Sqrt(1f - (u * u)) - 1f)) + b;
        }

        public static float EaseOut(float t, float b, float c, float d)
        {
            var w = (t / d) - 1f;
            return (c * MathF.Sqrt(1f - (w * w))) + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            var h = t / (d * 0.5f);
            if (h < 1f)
            {
                return (-c / 2f * (MathF.Sqrt(1f - (h * h)) - 1f)) + b;
            }

            var w = h - 2f;
            return (c / 2f * (MathF.Sqrt(1f - (w * w)) + 1f)) + b;
        }
    }

    /// <summary>
    /// Elastic curves with the amplitude equal to the change and a fixed period (0.3 of the
    /// duration, 0.45 for ease-in-out) and a quarter-period phase shift, for any change.
    /// </summary>
    public static class Elastic
    {
        public static float EaseIn(float t, float b, float c, float d)
        {
            var u = t / d;
            if (Near(t, 0f))
            {
                return b;
            }

            if (Near(u, 1f))
            {
                return b + c;
            }

            var p = d * 0.3f;
            // A quarter period puts the sine at −1 when v = 0, so the wave is at its peak where it
            // meets b + c. As p grows with d, the number of swings is the same for any duration.
            var s = p / 4f;
            var v = u - 1f;
            return -(c * MathF.Pow(2f, 10f * v) * MathF.Sin(((v * d) - s) * TwoPi / p)) + b;
        }

        public static float EaseOut(float t, float b, float c, float d)
        {
            var u = t / d;
            if (Near(t, 0f))
            {
                return b;
            }

            // At u = 1 the fading swing would still leave the value about c/2048 past the end.
            if (Near(u, 1f))
            {
                return b + c;
            }

            var p = d * 0.3f;
            var s = p / 4f;
            return (c * MathF.Pow(2f, -10f * u) * MathF.Sin(((u * d) - s) * TwoPi / p)) + c + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            var h = t / (d * 0.5f);
            if (Near(t, 0f))
            {
                return b;
            }

            if (Near(h, 2f))
            {
                return b + c;
            }

            // NOTE: 0.3 × 1.5 in single precision is 0.45000002, the period's factor.
            var p = d * (0.3f * 1.5f);
            var s = p / 4f;
            // v runs from −1 to 1: the swing grows up to the middle and fades after it. At v = 0
            // the sine is −1 and both branches give b + c/2.
            var v = h - 1f;
            if (h < 1f)
            {
                return (-0.5f * (c * MathF.Pow(2f, 10f * v) * MathF.Sin(((v * d) - s) * TwoPi / p))) + b;
            }

            return (c * MathF.Pow(2f, -10f * v) * MathF.Sin(((v * d) - s) * TwoPi / p) * 0.5f) + c + b;
        }
    }

    /// <summary>Back curves, which overshoot by the fixed constant 1.70158 (2.5949094 in ease-in-out).</summary>
    public static class Back
    {
        private const float Overshoot = 1.70158f;
        /// <summary>
        /// Each half of the ease-in-out is scaled by c/2, so the larger constant keeps the
        /// overshoot at about 0.1c, as in the other two variants.
        /// </summary>
        private const float InOutOvershoot = Overshoot * 1.525f;

        public static float EaseIn(float t, float b, float c, float d)
        {
            var u = t / d;
            // The bracket is negative until u is about 0.63, so the value first backs away from
            // the target: at u = 0.5 it is about b − 0.088c.
            return (c * u * u * (((Overshoot + 1f) * u) - Overshoot)) + b;
        }

        public static float EaseOut(float t, float b, float c, float d)
        {
            var w = (t / d) - 1f;
            return (c * ((w * w * (((Overshoot + 1f) * w) + Overshoot)) + 1f)) + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            var h = t / (d * 0.5f);
            if (h < 1f)
            {
                return (c / 2f * (h * h * (((InOutOvershoot + 1f) * h) - InOutOvershoot))) + b;
            }

            var w = h - 2f;
            return (c / 2f * ((w * w * (((InOutOvershoot + 1f) * w) + InOutOvershoot)) + 2f)) + b;
        }
    }

    /// <summary>Bounce curves: four parabolic arcs on the 2.75 grid.</summary>
    public static class Bounce
    {
        /// <summary>
        /// The ease-out is run backwards in time and taken from c. It gets 0 as its beginning value
        /// because b is added here, once.
        /// </summary>
        public static float EaseIn(float t, float b, float c, float d) => c - EaseOut(d - t, 0f, c, d) + b;

        public static float EaseOut(float t, float b, float c, float d)
        {
            var u = t / d;
            // 7.5625 is 2.75², so this arc reaches exactly b + c at u = 1/2.75.
            if (u < 1f / 2.75f)
            {
                return (c * (7.5625f * u * u)) + b;
            }

            if (u < 2f / 2.75f)
            {
                var w = u - (1.5f / 2.75f);
                // w spans ±0.5/2.75, so the squared term is 0.25 at both edges and 0 in the
                // middle: the value dips to b + 0.75c and returns to b + c.
                return (c * ((7.5625f * w * w) + 0.75f)) + b;
            }

            if (u < 2.5f / 2.75f)
            {
                var w = u - (2.25f / 2.75f);
                return (c * ((7.5625f * w * w) + 0.9375f)) + b;
            }

            var x = u - (2.625f / 2.75f);
            // At u = 1 the squared term is 0.015625, which with 0.984375 makes exactly 1, so no
            // separate end case is needed.
            return (c * ((7.5625f * x * x) + 0.984375f)) + b;
        }

        public static float EaseInOut(float t, float b, float c, float d)
        {
            // The first half is the ease-in at double speed and half height: at t = d/4 the
            // ease-out gives 0.765625c, so the result is about b + 0.117c.
            if (t < d / 2f)
            {
                return ((c - EaseOut(d - (t * 2f), 0f, c, d)) * 0.5f) + b;
            }

            return (EaseOut((t * 2f) - d, 0f, c, d) * 0.5f) + (c * 0.5f) + b;
        }
    }
}
