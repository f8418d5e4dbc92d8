using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>A networking hook that registers itself with the game master; it sends nothing.</summary>
public sealed class Dorvane_GameNetManager : Component
{
    protected override void OnStart() => Dorvane_GameplayManager.Current?.SetGameNetManager(this);

    public void SendData(int score) { }
}
