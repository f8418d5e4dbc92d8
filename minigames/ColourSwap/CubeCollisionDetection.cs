using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Physics;

namespace Tellimo.ColourSwap;

/// <summary>
/// One cube of the player group. It passes a wall cube only when exactly one of the two is a trigger: solid against
/// solid is a crash that breaks the wall cube, glass against glass a crash that takes the whole wall with it.
/// </summary>
public sealed class CubeCollisionDetection : Component, ICollisionListener, ITriggerListener
{
    public Entity? explosion;

    public void OnCollisionEnter(Collision collision)
    {
        collision.Entity.Destroy();
        GameOver();
    }

    public void OnTriggerEnter(Collider other)
    {
        var own = Entity.GetComponent<BoxCollider>();
        if (
            own is null
            || !own.IsTrigger
            || other is not BoxCollider { IsTrigger: true }
            || other.Entity.Name == ColourSwapScene.SuccessName
        )
            return;
        other.Entity.Parent?.Destroy();
        GameOver();
    }

    void GameOver()
    {
        var group = Entity.Parent;
        // Two cubes can crash in the same step; the first one ends the run.
        if (group is null || group.IsDestroyed || !group.IsAlive())
            return;
        var scenes = EngineHost.Current!.Scenes;
        scenes.FindEntity(ColourSwapScene.ExplosionSound)?.GetComponent<AudioSource>()?.Play();
        scenes.FindEntity(ColourSwapScene.CanvasName)?.GetComponent<MenuSelect>()?.GameOver();
        if (explosion.IsAlive())
        {
            explosion!.Transform.SetParent(null, worldPositionStays: true);
            explosion.SetActive(true);
        }
        if (group.Find(ColourSwapScene.MainCameraName) is { } camera)
            camera.Transform.SetParent(null, worldPositionStays: true);
        group.Destroy();
    }
}
