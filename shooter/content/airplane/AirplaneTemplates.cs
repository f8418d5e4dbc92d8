/*
 * Builds the two prefabs of the drop and registers them in a table keyed by network id. One
 * builder assembles the airplane from child entities for body, propellers, door lamps, seat and
 * jump sound, and hands those that change or are looked up during play to the Airplane component
 * on the root. The other makes a passenger with a camera pose and nothing to draw. Meshes and
 * clips come from AirplaneModel and AirplaneSounds, which cache them, and PropellerSpin drives the
 * blades on its own from the clock.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content;

/// <summary>The networked templates of the drop: the airplane and the passenger each player has while on board.</summary>
public static class AirplaneTemplates
{
    public static readonly NetworkTemplateId AirplaneId = NetworkTemplateId.FromName("Varnholt.Airplane");
    public static readonly NetworkTemplateId PassengerId = NetworkTemplateId.FromName("Varnholt.AirplaneAgent");

    /// <summary>
    /// Where the passenger's camera sits, from the seat: behind and above the tail, looking down past the airplane
    /// at the island, so the way down reads before the jump. The look turns it round the seat.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 11, -26);

    /// <summary>
    /// Degrees downward. From CameraOffset the line back to the seat falls by atan(11 / 26), about
    /// 22.9 degrees, so 22 keeps the seat close to the middle of the view; change the two together.
    /// </summary>
    public const float CameraPitch = 22;

    /// <summary>
    /// Assigns through the indexer, so an entry already held under either id is replaced rather
    /// than raising an error.
    /// </summary>
    public static void AddTo(IDictionary<NetworkTemplateId, Template> templates)
    {
        templates[AirplaneId] = Template.Build("Airplane", BuildAirplane);
        templates[PassengerId] = Template.Build("AirplaneAgent", BuildPassenger);
    }

    static void BuildAirplane(Entity root)
    {
        // Every peer draws the airplane and its marker on the map, wherever its players are.
        root.AddComponent<NetworkObject>().IsGlobal = true;
        root.AddComponent<NetworkTransform>();
        var airplane = root.AddComponent<Airplane>();

        var body = new Entity("Body");
        body.Transform.SetParent(root.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = AirplaneModel.BodyMesh;
        renderer.Material = new Material(ShaderKind.Lit, Color.White) { Name = "airplane" };

        var propellerMaterial = new Material(ShaderKind.Lit, Color.White) { Name = "airplane propeller" };
        foreach (var hub in AirplaneModel.PropellerHubs)
        {
            var propeller = new Entity("Propeller");
            propeller.Transform.SetParent(root.Transform, false);
            propeller.Transform.LocalPosition = hub;
            var blades = propeller.AddComponent<MeshRenderer>();
            blades.Mesh = AirplaneModel.PropellerMesh;
            blades.Material = propellerMaterial;
            // The sign of the hub's x picks the direction, so the two propellers turn opposite
            // ways: the one at x = -5.6 gets 1500, the one at 5.6 gets -1500.
            propeller.AddComponent<PropellerSpin>().DegreesPerSecond = hub.X < 0 ? 1500 : -1500;
        }

        airplane.DropEnabledObject = Lamp(root, "Go Lamp", AirplaneModel.GoLamp, AirplaneModel.Go);
        airplane.DropDisabledObject = Lamp(root, "Wait Lamp", AirplaneModel.WaitLamp, AirplaneModel.Wait);

        // Must exist before the jump sound below, which is parented to it so that the rush of air
        // comes from the ramp's edge and not from the airplane's origin.
        var seat = new Entity("Seat");
        seat.Transform.SetParent(root.Transform, false);
        seat.Transform.LocalPosition = AirplaneModel.SeatPosition;
        airplane.AgentSeat = seat.Transform;

        var drone = root.AddComponent<AudioSource>();
        drone.Clip = AirplaneSounds.Engine;
        drone.Loop = true;
        drone.PlayOnEnable = true;
        drone.Volume = 0.55f;
        drone.SpatialBlend = 1;
        drone.MinDistance = 25;
        drone.MaxDistance = 600;

        var voice = new Entity("Jump Sound");
        voice.Transform.SetParent(seat.Transform, false);
        // This source gets no clip of its own; the clip comes with PlayerJumpedSound, next to the
        // AudioEffect on the same entity.
        var jumpSource = voice.AddComponent<AudioSource>();
        jumpSource.SpatialBlend = 1;
        jumpSource.MinDistance = 15;
        jumpSource.MaxDistance = 300;
        airplane.AudioEffect = voice.AddComponent<AudioEffect>();
        airplane.PlayerJumpedSound = new AudioSetup
        {
            Clips = [AirplaneSounds.Jump],
            Volume = 0.9f,
            MaxPitchChange = 0.08f,
        };
    }

    /// <summary>A door lamp: a glowing bulb with a little light of its own on the ramp.</summary>
    static Entity Lamp(Entity root, string name, Vector3 at, Color color)
    {
        // Bulb and light share one entity, so switching the returned entity switches both. The
        // lamp mesh is white and takes its colour from the material, which lets both lamps use the
        // same mesh.
        var lamp = new Entity(name);
        lamp.Transform.SetParent(root.Transform, false);
        lamp.Transform.LocalPosition = at;
        var bulb = lamp.AddComponent<MeshRenderer>();
        bulb.Mesh = AirplaneModel.LampMesh;
        bulb.Material = new Material(ShaderKind.Unlit, color) { Name = name };
        bulb.CastShadows = false;
        var light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = 0.9f;
        light.Range = 4;
        light.Shadows = false;
        return lamp;
    }

    static void BuildPassenger(Entity root)
    {
        root.AddComponent<NetworkObject>();
        var passenger = root.AddComponent<AirplaneAgent>();
        var camera = new Entity("Camera Pose");
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.LocalPosition = CameraOffset;
        camera.Transform.LocalRotation = Rotations.Euler(CameraPitch, 0, 0);
        passenger.CameraTransform = camera.Transform;
    }
}

/// <summary>Turns a propeller about its shaft each frame.</summary>
public sealed class PropellerSpin : Component
{
    public float DegreesPerSecond = 1500;

    /// <summary>
    /// The angle comes from the absolute time, not from adding up frame steps, so it does not
    /// depend on the frame rate. Changing the speed while running makes the blades jump: at 10
    /// seconds, going from 1500 to 1600 shifts the angle by 1000 degrees at once. It also
    /// overwrites any other local rotation.
    /// </summary>
    protected override void OnUpdate() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * Time.Now * Rotations.Deg2Rad);
}
