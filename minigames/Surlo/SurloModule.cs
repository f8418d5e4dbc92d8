using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>Registers Surlo's scene with the hub.</summary>
public static class SurloModule
{
    public const string GameName = "Surlo";
    public const string SceneName = GameName + "-Scene";

    /// <summary>Registers "Surlo-Scene" (the game inside the common shell) and the content of its pools.</summary>
    public static void Register()
    {
        SurloContent.Register();
        SurloShell.RegisterScene();
    }
}
