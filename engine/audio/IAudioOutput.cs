namespace Tellimo.Engine.Audio;

/// <summary>
/// A sound device. The engine mixes each frame into an <see cref="AudioFeed"/>; the device pulls finished samples
/// with <see cref="AudioFeed.Render"/>, from its own thread or from <see cref="Update"/> on the main thread.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Sample frames per second the device plays.</summary>
    int SampleRate { get; }

    /// <summary>1 or 2.</summary>
    int Channels { get; }

    /// <summary>Connects the device to the mix; called once when the output is installed.</summary>
    void Start(AudioFeed feed);

    /// <summary>Called on the main thread after each frame's mix: the place for devices that are fed from the main thread.</summary>
    void Update();
}
