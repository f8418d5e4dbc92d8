namespace Tellimo.ZQ;

/// <summary>How clean a landing after a jump was; the value is also the multiplier the table usually gives it.</summary>
public enum LandingType
{
    FAIL = 0,
    NORMAL = 1,
    GOOD = 2,
    GREAT = 3,
    PERFECT = 4,
}

/// <summary>
/// One row of the landing table. Its multiplier is both the chain index that decides the next landing's type and the
/// multiplier of the next height score.
/// </summary>
public sealed record LandingStats(LandingType type, int multiplier);

/// <summary>The glider's landing table and the height above which a flight counts as a jump.</summary>
public sealed class ZQ_PlayerSettings
{
    /// <summary>One row per landing type, found by type (first match wins).</summary>
    public List<LandingStats> landingStats = [];

    /// <summary>World height a flight must pass to arm a judged landing (compared with |y|).</summary>
    public float landingCheckHeight;

    /// <summary>The first row of <paramref name="type"/>, or none when the table lacks it.</summary>
    public LandingStats? Row(LandingType type)
    {
        foreach (var row in landingStats)
            if (row.type == type)
                return row;
        return null;
    }
}

/// <summary>The glider's physics constants.</summary>
public sealed class ZQ_Stats
{
    /// <summary>Mass given to the body every frame.</summary>
    public float mass = 10;

    /// <summary>Gravity scale while airborne (1 on the ground).</summary>
    public float gravity = 3;

    /// <summary>Dive: downward impulse per second of held input in the air.</summary>
    public float dFroce = 450;

    /// <summary>Slope push: velocity gained per second along the slope while held on the ground.</summary>
    public float aFroce = 350;

    /// <summary>Horizontal velocity stays within [-10 x this, this].</summary>
    public float clampXVelocity = 45;

    /// <summary>Vertical velocity stays within [-10 x this, this].</summary>
    public float clampYVelocity = 45;
}

/// <summary>Where the glider stands in the match.</summary>
public enum PlayerState
{
    Playing = 0,
    Left = 1,
    Out = 2,
}
