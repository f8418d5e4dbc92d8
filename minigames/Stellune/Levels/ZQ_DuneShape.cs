using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.ZQ;

/// <summary>A hand-made dune piece for the pattern level builder; its spline's points give its width.</summary>
public sealed class ZQ_DuneShape : Component
{
    public int id;
    public Action? onReset;

    /// <summary>The piece's outline (left unset here so that copies share the original's).</summary>
    public Spline2? spline;
}

/// <summary>One entry of the level data: a piece and its place in the list.</summary>
public sealed class LevelPattern
{
    public int id;
    public ZQ_DuneShape? pattern;
}

/// <summary>The level data asset; nothing reads it while the game runs.</summary>
public sealed class ZQ_LevelDataScriptable
{
    public List<LevelPattern> levelPatterns = [];

    /// <summary>After every edit each entry's id is its position in the list.</summary>
    public void Validate()
    {
        for (var i = 0; i < levelPatterns.Count; i++)
            levelPatterns[i].id = i;
    }
}

/// <summary>Kinds of match the early game data named.</summary>
public enum GameModes
{
    NONE = 0,
    PRACTICE = 1,
    TOURNAMENT = 2,
}

public enum PowerUp
{
    NONE = 0,
    SHIELD = 1,
}

/// <summary>Match data kept by the early game; nothing reads it.</summary>
public sealed class ZQ_GameData
{
    public int NoRound;
    public int timer;
    public int GameMode;
}

/// <summary>Per-player results kept by the early game; nothing reads it.</summary>
public sealed class ZQ_PlayersSessionData
{
    public List<int> Score = [];
    public List<string> PlayerPosition = [];
    public List<long> PlayerPlayTime = [];
}
