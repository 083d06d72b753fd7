using System.Numerics;

namespace TapRally.Engine.Splines;

public sealed partial class SplineCurve
{
    /// <summary>
    /// Half-width, in table samples, of the first search around the previous result: a car moves
    /// a sample or two between projections.
    /// </summary>
    internal const int NarrowWindow = 4;

    /// <summary>
    /// The narrow search's winner must lie at least this many samples inside its window, so that
    /// its neighbours up to this far were compared with it directly.
    /// </summary>
    private const int NarrowMargin = 2;

    /// <summary>
    /// How far along the table, in samples, a sample of the full window can lie from an accepted
    /// narrow winner: the full window's half-width plus how far off the hint that winner may lie.
    /// A sample's clearance covers every sample this far away or nearer, bar its own neighbours.
    /// </summary>
    private const int ClearanceReach = SearchWindow + NarrowWindow - NarrowMargin;

    /// <summary>How far along the table axis, in chords to the neighbour on that side, a point may lie from its sample and stay covered.</summary>
    private const double ClearanceAlong = 0.75;

    /// <summary>
    /// Margin, relative to the squared distances involved, by which a covered point must be nearer
    /// its sample than any far sample: far above the rounding of the single-precision distances the
    /// search compares (a few parts in ten million).
    /// </summary>
    private const double ClearanceMargin = 1e-5;

    // Per distinct sample, for the curve version _clearanceVersion (see SampleClearance).
    private SampleClearance[] _clearance = [];
    private int _clearanceVersion = -1;

    /// <summary>
    /// True when no sample from <see cref="NarrowMargin"/> + 1 to <see cref="ClearanceReach"/>
    /// places along the table from sample <paramref name="sample"/> lies as near to
    /// <paramref name="point"/> as that sample, whose squared distance from it is
    /// <paramref name="distanceSquared"/>. False says nothing.
    /// </summary>
    private bool IsClearlyNearest(Vector3 point, int sample, float distanceSquared)
    {
        ref readonly var clearance = ref _clearance[sample];
        if (!(distanceSquared <= clearance.RadiusSquared))
        {
            return false;
        }

        var along = Vector3.Dot(point - _samplePosition[sample], clearance.Axis);
        return along <= clearance.Ahead && along >= -clearance.Behind;
    }

    /// <summary>
    /// Works out the clearance of every sample for the current table, once per curve version, at
    /// the first local search (about 1 µs a sample: under 2 ms for a shipped track). Clearances
    /// reach no farther than the full window's nominal half-width.
    /// </summary>
    private void EnsureClearance(int distinct, bool loop)
    {
        if (_clearanceVersion == Version)
        {
            return;
        }

        EnsureCapacity(ref _clearance, distinct);
        var cap = SearchWindow * _sampleSpacing;
        for (var sample = 0; sample < distinct; sample++)
        {
            _clearance[sample] = ClearanceOf(sample, distinct, loop, cap);
        }

        _clearanceVersion = Version;
    }

    /// <summary>
    /// The clearance of one sample: a region around it, bounded along the table's direction there
    /// and by a radius, every point of which is nearer (by a margin) to it than to any sample from
    /// <see cref="NarrowMargin"/> + 1 to <see cref="ClearanceReach"/> places away. Worked out in
    /// double precision from the single-precision positions the search reads.
    /// </summary>
    private SampleClearance ClearanceOf(int sample, int distinct, bool loop, double cap)
    {
        var centre = _samplePosition[sample];
        var previous = Neighbour(sample, -1, distinct, loop);
        var next = Neighbour(sample, 1, distinct, loop);
        var behindChord = previous >= 0 ? Vector3.Distance(centre, _samplePosition[previous]) : -1f;
        var aheadChord = next >= 0 ? Vector3.Distance(centre, _samplePosition[next]) : -1f;

        // At an open end the missing side takes the other side's chord.
        behindChord = behindChord < 0f ? aheadChord : behindChord;
        aheadChord = aheadChord < 0f ? behindChord : aheadChord;
        var span = _samplePosition[next >= 0 ? next : sample] - _samplePosition[previous >= 0 ? previous : sample];
        var axis = span.LengthSquared() > 1e-12f ? Vector3.Normalize(span) : Vector3.Zero;
        var ahead = axis == Vector3.Zero ? 0f : (float)(ClearanceAlong * aheadChord);
        var behind = axis == Vector3.Zero ? 0f : (float)(ClearanceAlong * behindChord);

        var radius = cap;
        for (var step = NarrowMargin + 1; step <= ClearanceReach && radius > 0.0; step++)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var other = Neighbour(sample, side * step, distinct, loop);
                if (other >= 0)
                {
                    radius = Math.Min(radius, RadiusClearOf(centre, _samplePosition[other], axis, ahead, behind, cap));
                }
            }
        }

        // Rounded down, so that the stored radius never admits more than was worked out.
        var radiusSquared = (float)(radius * radius);
        if (radiusSquared > radius * radius)
        {
            radiusSquared = MathF.BitDecrement(radiusSquared);
        }

        return new SampleClearance(axis, ahead, behind, radiusSquared);
    }

    /// <summary>
    /// The largest radius ρ (at most <paramref name="cap"/>) such that every offset v from
    /// <paramref name="centre"/> with |v| ≤ ρ and −<paramref name="behind"/> ≤ v · axis ≤
    /// <paramref name="ahead"/> is nearer the centre than <paramref name="other"/> by the margin:
    /// 2 v · e &lt; |e|² − margin for e = other − centre.
    /// </summary>
    private static double RadiusClearOf(Vector3 centre, Vector3 other, Vector3 axis, float ahead, float behind, double cap)
    {
        double ex = (double)other.X - centre.X, ey = (double)other.Y - centre.Y, ez = (double)other.Z - centre.Z;
        var lengthSquared = (ex * ex) + (ey * ey) + (ez * ez);
        var length = Math.Sqrt(lengthSquared);
        var half = (lengthSquared - (ClearanceMargin * (cap + length) * (cap + length))) * 0.5;
        if (!(half > 0.0))
        {
            return 0.0;
        }

        // The offset's most dangerous direction is along e; the axis bound on e's side may cut it off.
        var along = (ex * axis.X) + (ey * axis.Y) + (ez * axis.Z);
        var bound = along >= 0.0 ? ahead : (double)behind;
        along = Math.Abs(along);
        if (along * half <= bound * lengthSquared)
        {
            // The ball alone: the nearest point of the bisecting plane lies within the axis bound.
            return Math.Min(cap, half / length);
        }

        // Past the bound the offset can only grow across the axis, where e has this much.
        var across = Math.Sqrt(Math.Max(0.0, lengthSquared - (along * along)));
        if (!(across > 0.0))
        {
            return cap;
        }

        var sideways = (half - (bound * along)) / across;
        return Math.Min(cap, Math.Sqrt((bound * bound) + (sideways * sideways)));
    }

    /// <summary>The sample <paramref name="offset"/> places from <paramref name="sample"/>: wrapped round a loop, −1 past an open curve's ends.</summary>
    private static int Neighbour(int sample, int offset, int distinct, bool loop)
    {
        var index = sample + offset;
        if (loop)
        {
            // Offsets stay below the table's size: one turn round at most.
            return index < 0 ? index + distinct : index >= distinct ? index - distinct : index;
        }

        return index >= 0 && index < distinct ? index : -1;
    }

    /// <summary>
    /// The region around a sample within which a point is certainly nearer to it than to the
    /// samples a few places and more away: offsets no longer than √<see cref="RadiusSquared"/>
    /// whose component along <see cref="Axis"/> (the table's direction there; zero where it has
    /// none) lies in [−<see cref="Behind"/>, <see cref="Ahead"/>].
    /// </summary>
    private readonly record struct SampleClearance(Vector3 Axis, float Ahead, float Behind, float RadiusSquared);
}
