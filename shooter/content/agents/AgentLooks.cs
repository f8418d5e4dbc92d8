using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Content;

/// <summary>The colours of one agent's menu model.</summary>
public sealed record AgentPalette(Color Suit, Color Armour, Color Visor, Color Pack);

/// <summary>
/// The agents' menu models: a flat-shaded soldier of jointed parts (boots, legs, torso with armour, arms, helmet
/// with visor, jetpack), one palette each.
/// </summary>
public static class AgentLooks
{
    public static readonly Dictionary<string, AgentPalette> Palettes = new()
    {
        ["Agent.Ranger"] = new(Color.Hex("#4B5D3A"), Color.Hex("#8FA86B"), Color.Hex("#F5B83D"), Color.Hex("#2E3A24")),
        ["Agent.Warden"] = new(Color.Hex("#3A4460"), Color.Hex("#7C8BB0"), Color.Hex("#3FD8B0"), Color.Hex("#232A3D")),
        ["Agent.Scout"] = new(Color.Hex("#6B3A2E"), Color.Hex("#D98A5F"), Color.Hex("#9FE3FF"), Color.Hex("#3D221B")),
        ["Agent.Training"] = new(Color.Hex("#5A5A5A"), Color.Hex("#B0B0B0"), Color.Hex("#FF6B4A"), Color.Hex("#333333")),
    };

    public static Func<Template> MenuModel(string id) => () => Build(id, Palettes.GetValueOrDefault(id) ?? Palettes["Agent.Training"]);

    static Template Build(string id, AgentPalette p) =>
        Template.Build(
            id + ".Menu",
            root =>
            {
                var material = new Material(ShaderKind.Lit);
                Part(
                    root,
                    "Body",
                    material,
                    b =>
                    {
                        // Boots and legs.
                        b.Color(p.Pack).AddBox(new Vector3(-0.13f, 0.06f, 0.03f), new Vector3(0.16f, 0.12f, 0.3f));
                        b.AddBox(new Vector3(0.13f, 0.06f, 0.03f), new Vector3(0.16f, 0.12f, 0.3f));
                        b.Color(p.Suit).AddBox(new Vector3(-0.13f, 0.5f, 0), new Vector3(0.15f, 0.78f, 0.18f));
                        b.AddBox(new Vector3(0.13f, 0.5f, 0), new Vector3(0.15f, 0.78f, 0.18f));
                        // Torso, armour plate and belt.
                        b.Color(p.Suit).AddBox(new Vector3(0, 1.18f, 0), new Vector3(0.5f, 0.62f, 0.26f));
                        b.Color(p.Armour).AddBox(new Vector3(0, 1.22f, 0.12f), new Vector3(0.44f, 0.42f, 0.06f));
                        b.Color(p.Pack).AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.52f, 0.08f, 0.28f));
                        // Shoulders and arms, a little apart from the body.
                        b.Color(p.Armour).AddBox(new Vector3(-0.33f, 1.42f, 0), new Vector3(0.2f, 0.14f, 0.26f));
                        b.AddBox(new Vector3(0.33f, 1.42f, 0), new Vector3(0.2f, 0.14f, 0.26f));
                        b.Color(p.Suit).AddBox(new Vector3(-0.35f, 1.1f, 0.02f), new Vector3(0.13f, 0.56f, 0.14f));
                        b.AddBox(new Vector3(0.35f, 1.1f, 0.02f), new Vector3(0.13f, 0.56f, 0.14f));
                        // Helmet and visor.
                        b.Color(p.Armour).AddSphere(new Vector3(0, 1.68f, 0), 0.17f, 1);
                        b.Color(p.Visor).AddBox(new Vector3(0, 1.68f, 0.13f), new Vector3(0.24f, 0.08f, 0.08f));
                        // Jetpack with two nozzles.
                        b.Color(p.Pack).AddBox(new Vector3(0, 1.2f, -0.2f), new Vector3(0.36f, 0.46f, 0.16f));
                        b.Color(p.Armour).AddCylinder(new Vector3(-0.1f, 0.92f, -0.22f), 0.055f, 0.12f, 8);
                        b.AddCylinder(new Vector3(0.1f, 0.92f, -0.22f), 0.055f, 0.12f, 8);
                    }
                );
            }
        );

    static void Part(Entity root, string name, Material material, Action<MeshBuilder> build)
    {
        var e = new Entity(name, root);
        var renderer = e.AddComponent<MeshRenderer>();
        var b = new MeshBuilder();
        build(b);
        renderer.Mesh = b.Build(name);
        renderer.Material = material;
    }
}
