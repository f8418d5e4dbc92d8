using Tellimo.Engine.Audio;

namespace Tellimo.Engine.Desktop;

/// <summary>Sound for the desktop host: the real device in a windowed run, silence when headless or when there is none.</summary>
public static class DesktopAudio
{
    public static AudioSystem Install(EngineHost host) => AudioSystem.Install(host, host.Headless ? null : RaylibAudioOutput.TryCreate());
}
