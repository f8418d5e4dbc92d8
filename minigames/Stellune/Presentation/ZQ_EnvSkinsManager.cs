using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.ZQ;

/// <summary>Picks one environment look at random when the scene starts and shows only that one.</summary>
public sealed class ZQ_EnvSkinsManager : Component
{
    public Entity[] envSkins = [];

    public int Chosen { get; private set; } = -1;

    protected override void OnCreate()
    {
        if (envSkins.Length == 0)
            return;
        Chosen = GlobalRandom.Range(0, envSkins.Length);
        for (var i = 0; i < envSkins.Length; i++)
            envSkins[i]?.SetActive(i == Chosen);
    }
}
