using Tellimo.Engine;
using Tellimo.Shooter.Content;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter;

/// <summary>Registers Varnholt with the hub: its settings, templates and scenes, and its start-up before the first scene.</summary>
public static class ShooterModule
{
    public const string GameName = "Varnholt";
    public const string SceneName = VarnholtScenes.StartScene;

    public static void Register()
    {
        Global.SettingsSource = VarnholtDefaults.Create;
        ShooterTemplates.Network = ShooterTemplatesBuilder.Build();
        VarnholtScenes.Register();
    }

    /// <summary>
    /// Runs before any scene, on every launch: the switches, the backend's session directory, then the shooter's
    /// global services. Returns the scene a dedicated server starts in, or none.
    /// </summary>
    public static string? Install(EngineHost host, IReadOnlyList<string> switches, Uri? backend)
    {
        Register();
        ApplicationUtility.Arguments = ["varnholt", .. switches];
        ApplicationSettings.Reload();
        SessionDirectoryLink.BaseUrl = backend;
        Matchmaker.DefaultBaseUrl = backend;
        Global.Install(host);
        // Outlines are drawn over the frame for whatever carries an outline behaviour: dropped guns, the menu's preview.
        if (!ApplicationSettings.IsServer && host.GetSystem<Engine.Graphics.RenderSystem>() is { } render)
            Modules.Outline.OutlineFeature.Install(render, new Modules.Outline.OutlineResources());
        if (!ApplicationSettings.IsServer || Global.Settings is not { } settings)
            return null;
        StandaloneManager.ExternalConfiguration = StandaloneManager.FromCommandLine(settings);
        return VarnholtScenes.ServerScene;
    }

    public static int ExitCode => StandaloneManager.ExitCode;

    /// <summary>Shuts every runner down and takes its session out of the directory, waiting a moment for the directory.</summary>
    public static void Shutdown(EngineHost host)
    {
        var pending = new List<Task>();
        foreach (var manager in host.Scenes.FindAll<NetworkSceneManager>(includeInactive: true))
        {
            if (manager.UnlistAsync() is { } t)
                pending.Add(t);
            manager.GetComponent<Netcode.NetworkRunner>()?.Shutdown();
        }
        // The calls resume on this thread, which must keep running them rather than block until time runs out.
        host.WaitFor(Task.WhenAll(pending), TimeSpan.FromSeconds(2));
        Global.Deinitialize();
    }
}
