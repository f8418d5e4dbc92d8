using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;

namespace Tellimo.Dorvane.Art;

/// <summary>
/// The car's body language: a light bounce on its springs while driving, a pop and a burst of sparks for each disc
/// caught, and a charred body after a crash. It moves only the model under the car, never the car itself.
/// </summary>
public sealed class DorvaneCarFx : Component
{
    public Dorvane_Car? Car;
    public Transform? Model;
    public ParticleSystem? Sparkle;
    public MeshRenderer? Body;
    float phase;

    protected override void OnEnable() => Dorvane_Obstacle.Hit += OnHit;

    protected override void OnDisable() => Dorvane_Obstacle.Hit -= OnHit;

    protected override void OnStart() => phase = Car?.firstLane ?? 0;

    protected override void OnUpdate()
    {
        if (Model is null || Dorvane_GameplayManager.Current is { isGameOver: true })
            return;
        phase += Time.DeltaTime * 9;
        var speed = Dorvane_GameplayManager.Current?.Speed ?? 150;
        Model.LocalPosition = new Vector3(0, MathF.Sin(phase) * 0.04f * (speed / 150), 0);
    }

    void OnHit(Dorvane_Obstacle obstacle, Dorvane_Car car)
    {
        if (car != Car)
            return;
        if (obstacle.obstacleType == ObstacleType.Score)
        {
            Sparkle?.Emit(28);
            if (Model is not null)
            {
                Tween.Kill(Model);
                Model.LocalScale = Vector3.One;
                Model.TweenScale(new Vector3(1.12f, 0.9f, 1.12f), 0.07f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
            }
        }
        else if (Body is not null)
            Body.ColorOverride = new Color(0.3f, 0.28f, 0.32f);
    }
}
