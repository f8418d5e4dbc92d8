namespace Tellimo.Corvina;

/// <summary>Registers Corvina's scene with the hub.</summary>
public static class CorvinaModule
{
    public const string GameName = "Corvina";
    public const string SceneName = GameName + "-Scene";

    /// <summary>Registers "Corvina-Scene": the board inside the common shell.</summary>
    public static void Register() => CorvinaShell.RegisterScene();
}
