using Tellimo.Engine;

namespace Tellimo.ZQ;

/// <summary>
/// The glider's scoring rules: height points at the apex of a high flight, multiplied by the landing chain, and
/// the judgement of each landing after a jump (too fast onto a rising face crashes).
/// </summary>
public sealed class ZQ_PlayerScoreManager : Component
{
    public ZQ_PlayerBehaviour? ZqPlayerBehaviour;
    public ZQ_PlayerEffects? playerEffects;
    public ZQ_PlayerMovement? playerMovement;
    public ZQ_PlayerVisualController? playerVisual;

    /// <summary>The last height score.</summary>
    public int playerScore;

    /// <summary>Landings on a rising face faster than this crash.</summary>
    public float failLandingVelocity = 50;

    /// <summary>Height units per score step.</summary>
    public float scoreLevels = 5;

    /// <summary>The height that scores exactly one step.</summary>
    public float minCheckHeight = 20;

    /// <summary>Records and reports an apex score (it replaces the last one; the total adds it).</summary>
    public void AddHeightScore(int heightScore)
    {
        playerScore = heightScore;
        if (ZQ_GameManager.Instance is not { } game)
            return;
        game.UpdateScore(heightScore);
        game.HeightScore(heightScore);
    }

    /// <summary>
    /// <paramref name="landingMultiplier"/> is the decided landing type; <paramref name="landingonRight"/> is true for
    /// a landing on a face that rises towards +x.
    /// </summary>
    public void AddLandingScore(int landingMultiplier, bool landingonRight)
    {
        var type = (LandingType)landingMultiplier;
        playerEffects?.TrailOnLanding(type);
        if (type == LandingType.FAIL)
        {
            playerMovement?.StopPlayerOnFail();
            ZqPlayerBehaviour?.UpdatePlayerState(PlayerState.Out);
            playerVisual?.Die();
            OnGameOver();
            return;
        }
        if (!landingonRight)
            ZQ_GameManager.Instance?.LandingMultiplier(landingMultiplier);
    }

    /// <summary>
    /// m x ((height - minCheckHeight) / scoreLevels + 1), with m the chain index when above 0 and else 1, truncated
    /// toward zero; anything negative or not finite scores 0.
    /// </summary>
    public int CalculateHeightScore(float playerHeight, LandingType lastLanding) =>
        HeightScore(playerHeight, (int)lastLanding, minCheckHeight, scoreLevels);

    public static int HeightScore(float height, int chainIndex, float minCheckHeight, float scoreLevels)
    {
        float m = chainIndex > 0 ? chainIndex : 1;
        var score = m * ((height - minCheckHeight) / scoreLevels + 1);
        if (!float.IsFinite(score) || score < 0)
            return 0;
        return (int)score;
    }

    /// <summary>A landing on a rising face above the speed limit fails; otherwise the chain index picks the type.</summary>
    public LandingType OnLanding(float playerLandingAngle, float playerVelocity, LandingType lastLanding) =>
        Judge(playerLandingAngle, playerVelocity, (int)lastLanding, failLandingVelocity);

    public static LandingType Judge(float angle, float speed, int chainIndex, float failLandingVelocity)
    {
        if (angle > 0 && speed > failLandingVelocity)
            return LandingType.FAIL;
        return chainIndex switch
        {
            0 => LandingType.NORMAL,
            1 => LandingType.GOOD,
            2 => LandingType.GREAT,
            3 or 4 => LandingType.PERFECT,
            _ => LandingType.NORMAL,
        };
    }

    public void OnGameOver() => ZQ_GameManager.Instance?.OnLocalPlayerGameOver();

    public void ResetScore() => playerScore = 0;
}
