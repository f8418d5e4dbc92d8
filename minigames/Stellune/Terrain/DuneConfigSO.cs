namespace Tellimo.Game.Stellune;

/// <summary>
/// The dune configuration: how many dunes a chunk holds, which zone index each stretch of match time uses, and the
/// shape ranges of every zone type.
/// </summary>
public sealed class DuneConfigSO
{
    public enum ZoneType
    {
        Flow = 0,
        Jump = 1,
        Skill = 2,
        Chain = 3,
        Mastery = 4,
    }

    /// <summary>Up to <see cref="timeLimit"/> seconds of elapsed match time, chunks use the zone list at <see cref="zoneIndex"/>.</summary>
    public sealed record TimePhase(float timeLimit, int zoneIndex);

    /// <summary>Shape ranges of one zone type; lengths in world units.</summary>
    public sealed record ZoneSettings
    {
        public ZoneType zoneType { get; init; }

        /// <summary>Range of a peak's height above the chunk's base line.</summary>
        public float minHeight { get; init; } = 1;
        public float maxHeight { get; init; } = 3;

        /// <summary>Range of one dune's width.</summary>
        public float minWidth { get; init; } = 8;
        public float maxWidth { get; init; } = 12;

        /// <summary>Probability that a peak is pointed rather than curved.</summary>
        public float pointedTipsPercent { get; init; } = 0.3f;

        /// <summary>With <see cref="pointTangentScale"/>, the peak tangent factor of a pointed peak.</summary>
        public float pointedTopFactor { get; init; } = 0.02f;
        public float pointTangentScale { get; init; } = 1;

        /// <summary>Peak tangent factor of a curved peak.</summary>
        public float curvedTopFactor { get; init; } = 0.15f;

        /// <summary>How far an inner dip may leave the base line, as a fraction of the peak height.</summary>
        public float dipHeightVariationPercent { get; init; } = 0.25f;

        /// <summary>How much of the height range is used: 1 all of it, 0 always the middle height.</summary>
        public float heightChangePercent { get; init; } = 1;
    }

    /// <summary>Inclusive range of dunes per chunk.</summary>
    public int dunePerChunkMin = 3;
    public int dunePerChunkMax = 4;

    /// <summary>Searched in order; the first phase whose limit the elapsed time does not pass wins.</summary>
    public List<TimePhase> timePhases = [new(60, 0), new(180, 1)];

    public List<ZoneSettings> zoneSettings = [];
}
