using Tellimo.Engine;
using TellimoSDK.Scripts.AddressableManager;

namespace Tellimo.Stellune;

/// <summary>
/// The game's templates by content address, made through the content system. A spawn completes on a later frame
/// than the request, as content loading does, so nothing waits on a result that is already there.
/// </summary>
internal static class StelluneContent
{
    public const string ShipKey = "Stellune/Ship";
    public const string DuneKey = "Stellune/Dune";

    public static void Init() => AddressableSpawningManager.Init();

    public static async Task<Entity?> SpawnAsync(string key, Transform? parent)
    {
        await EngineTasks.NextFrame();
        var op = AddressableSpawningManager.Spawn(key, parent);
        var made = await op;
        return op.Status == AsyncOperationStatus.Succeeded ? made : null;
    }

    public static void Spawn(string key, Transform? parent, Action<Entity?> done) =>
        Run(key, parent, done).Forget("[Stellune] Spawn of " + key);

    static async Task Run(string key, Transform? parent, Action<Entity?> done) => done(await SpawnAsync(key, parent));

    public static void Release(Entity? made)
    {
        if (made is not null)
            AddressableSpawningManager.Release(made);
    }
}
