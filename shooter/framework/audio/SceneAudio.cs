namespace Tellimo.Shooter.Framework;

/// <summary>The scene's audio: puts the user's music and effects volumes on the mixer when activated and on request.</summary>
public sealed class SceneAudio : SceneService
{
    protected override void OnInitialize() => Context.Audio = this;

    protected override void OnActivate() => UpdateVolume();

    public void UpdateVolume()
    {
        var settings = Context?.RuntimeSettings ?? Global.RuntimeSettings;
        if (settings is not null)
            SceneAudioVolumes.Apply(settings);
    }
}
