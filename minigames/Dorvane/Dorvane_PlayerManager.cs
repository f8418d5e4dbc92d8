using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>A networking hook for per-player values; it sends and receives nothing.</summary>
public sealed class Dorvane_PlayerManager : Component
{
    public void SendIntData(string key, int value) { }

    public void OnIntDataReceived(string key, int value, bool isResumed) { }
}
