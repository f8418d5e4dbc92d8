namespace Tellimo.SDK;

/// <summary>One row of the layer-collision matrix: whether the row's layer collides with each of the 32 layers.</summary>
public sealed class LayerCollisionRow
{
    public bool[] collisions = Enumerable.Repeat(true, 32).ToArray();
}

/// <summary>
/// The hub's engine-wide settings, applied once at start and partly again after each scene load. The engine has one
/// renderer and a solver whose passes are tuned with its bodies, so neither a render pipeline nor solver iterations
/// are settings here.
/// </summary>
public sealed class GameSettingsAsset
{
    public float fixedDeltaTime = 0.02f;
    public float gravity = -9.81f;

    /// <summary>32 rows; an empty slot leaves its layer as it is.</summary>
    public LayerCollisionRow?[] layerCollisionMatrix = new LayerCollisionRow?[32];

    public float timeScale = 1;

    /// <summary>Frames per second to aim for; 0 or less follows the display.</summary>
    public int targetFrameRate = -1;

    public bool useHighestSupportedRefreshRate = true;
    public bool disableVSyncWhenUsingTarget = true;
    public bool reapplyFrameRateOnSceneLoad = true;
    public int vSyncCount = 1;
}
