using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>Colours an object by the peer that shows it: one colour on the server, another on a client.</summary>
public sealed class ColorTag : NetworkBehaviour
{
    public Color ServerColor = new(0, 1, 0, 1);
    public Color ClientColor = new(1, 0, 0, 1);

    public override void Spawned()
    {
        if (GetComponent<MeshRenderer>() is { Material: { } m } renderer)
            renderer.Material = new Material(m) { Color = Runner!.IsClient ? ClientColor : ServerColor };
    }
}

/// <summary>Removes its object when a headless process creates it: something only a player would see.</summary>
public sealed class DeleteInBatchMode : Component
{
    protected override void OnCreate()
    {
        if (Application.IsHeadless)
            Entity.Destroy();
    }
}

/// <summary>Removes its object after a delay of game time.</summary>
public sealed class DestroyAfter : Component
{
    public float Delay = 3;
    float _time;

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime;
        if (Delay <= _time)
            Entity.Destroy();
    }
}

/// <summary>Marks a level object that aim assistance may lock on to.</summary>
public sealed class AutoAimTarget : Component;

/// <summary>Marks a point of a level's route.</summary>
public sealed class Waypoint : Component;

/// <summary>
/// A tiled ground that scrolls for ever: the first one becomes a moving copy carrying (2·Count − 1)² − 1 still
/// tiles around it at unit spacing, and hides itself.
/// </summary>
public sealed class GroundSlider : Component
{
    public Vector3 Direction = Vector3.UnitZ;
    public float Speed = 1;
    public int Count = 1;
    public bool Moving = true;

    static GroundSlider? _instance;

    protected override void OnCreate()
    {
        if (_instance is { Entity.IsDestroyed: false })
            return;
        _instance = this;
        var moving = Cloning.Instantiate(Entity).GetComponent<GroundSlider>()!;
        _instance = moving;
        for (var i = 1 - Count; i <= Count - 1; i++)
        for (var j = 1 - Count; j <= Count - 1; j++)
        {
            if (i == 0 && j == 0)
                continue;
            var tile = Cloning.Instantiate(Entity, moving.Transform);
            tile.GetComponent<GroundSlider>()!.Moving = false;
            tile.Transform.LocalScale = Vector3.One;
            tile.Transform.LocalPosition = new Vector3(j, 0, i);
        }
        Moving = false;
        if (GetComponent<MeshRenderer>() is { } renderer)
            renderer.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (!Moving)
            return;
        var d = Direction.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(Direction);
        Transform.Position += d * Speed * Time.DeltaTime;
    }

    /// <summary>Forgets the moving tile; a new scene starts its own.</summary>
    public static void Reset() => _instance = null;
}

/// <summary>Gives a renderer the material of the current graphics quality level.</summary>
public sealed class MaterialQualitySwitcher : Component
{
    public Renderer? TargetRenderer;
    public Material? Low;
    public Material? Medium;
    public Material? High;
    public Material? Ultra;
    int _qualityLevel = -1;

    protected override void OnCreate() => Refresh();

    protected override void OnUpdate() => Refresh();

    void Refresh()
    {
        var level = QualitySettings.CurrentLevel;
        if (level == _qualityLevel)
            return;
        _qualityLevel = level;
        var material = level switch
        {
            0 => Low,
            1 => Medium,
            2 => High,
            3 => Ultra,
            _ => null,
        };
        if (material is not null && (TargetRenderer ?? GetComponent<Renderer>()) is { } r)
            r.Material = material;
    }
}
