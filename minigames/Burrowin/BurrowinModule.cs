namespace Tellimo.Burrowin;

/// <summary>Registers Burrowin's scene with the hub.</summary>
public static class BurrowinModule
{
    public const string GameName = BurrowinTuning.GameName;
    public const string SceneName = GameName + "-Scene";

    /// <summary>Registers "Burrowin-Scene": the game inside the common shell.</summary>
    public static void Register() => BurrowinShell.RegisterScene();
}
