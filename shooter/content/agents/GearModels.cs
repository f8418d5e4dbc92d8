/*
 * Builds the gear's meshes in code from coloured boxes, cylinders, cones, spheres, prisms and
 * rings, with no model assets read here. Each method starts its own MeshBuilder, picks a colour
 * that holds for the shapes after it until the next pick, and ends in Build with a mesh name. The
 * methods share no state and cache nothing, so a repeated call builds the mesh again. Shapes that
 * lie along the barrel go through Barrel, which turns an upright cylinder on its side and then
 * restores the builder's transform for the rest of the chain.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using static Tellimo.Shooter.Content.Agents.AgentPalette;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The low-poly models of the gear: each gun built with its barrel along +Z and its grip at the origin, so it sits
/// in a hand as it is; the muzzle's distance ahead is returned with it.
/// </summary>
public static class GearModels
{
    /// <summary>
    /// The muzzle distance is typed in by hand for each kind, not measured from the mesh, so it has
    /// to be changed together with the foremost part. It sits at that part's front face or 0.01
    /// past it, at z only; the barrel's height above the grip is not returned.
    /// </summary>
    public static (Mesh Mesh, float Muzzle) Gun(GunKind kind)
    {
        var b = new MeshBuilder();
        // Left without a starting value so that the compiler rejects a case that forgets to set
        // it.
        float muzzle;
        switch (kind)
        {
            // The slide is centred at z 0.08 and 0.2 long, so it ends at 0.18 and the muzzle lies
            // 0.01 beyond. The grip box is centred on the origin, where the hand holds it.
            case GunKind.Pistol:
                b.Color(Gunmetal).AddBox(new Vector3(0, 0.07f, 0.08f), new Vector3(0.04f, 0.05f, 0.2f));
                b.Color(Ink).AddBox(new Vector3(0, 0, 0.0f), new Vector3(0.035f, 0.1f, 0.05f));
                b.Color(Brass).AddBox(new Vector3(0, 0.1f, 0.16f), new Vector3(0.01f, 0.012f, 0.01f));
                muzzle = 0.19f;
                break;
            // The barrel runs from 0.37 to 0.63, its rear buried in a body that ends at 0.40. The
            // wooden fore-end is 0.055 wide against the body's 0.05, so its sides stand proud
            // instead of fighting with the body's for the same plane.
            case GunKind.Rifle:
                b.Color(Gunmetal).AddBox(new Vector3(0, 0.06f, 0.18f), new Vector3(0.05f, 0.08f, 0.44f));
                b.Color(Ink)
                    .Barrel(new Vector3(0, 0.07f, 0.5f), 0.015f, 0.26f, 6)
                    .AddBox(new Vector3(0, -0.03f, 0.1f), new Vector3(0.035f, 0.14f, 0.06f));
                b.Color(Wood)
                    .AddBox(new Vector3(0, 0.04f, -0.18f), new Vector3(0.045f, 0.09f, 0.26f))
                    .AddBox(new Vector3(0, 0.05f, 0.32f), new Vector3(0.055f, 0.06f, 0.2f));
                b.Color(Steel).AddBox(new Vector3(0, 0.125f, 0.12f), new Vector3(0.03f, 0.03f, 0.12f));
                muzzle = 0.64f;
                break;
            // The barrel reaches from 0.24 to 0.36, and here the muzzle is flush with its end.
            case GunKind.Smg:
                b.Color(Steel).AddBox(new Vector3(0, 0.06f, 0.1f), new Vector3(0.05f, 0.08f, 0.3f));
                b.Color(Ink)
                    .AddBox(new Vector3(0, -0.06f, 0.14f), new Vector3(0.03f, 0.16f, 0.04f))
                    .Barrel(new Vector3(0, 0.07f, 0.3f), 0.018f, 0.12f, 6);
                b.Color(Signal).AddBox(new Vector3(0, 0.06f, -0.1f), new Vector3(0.03f, 0.05f, 0.12f));
                muzzle = 0.36f;
                break;
            // Two barrels lie one over the other; the upper reaches 0.575 and the lower 0.505, so
            // the upper one sets the muzzle.
            case GunKind.Shotgun:
                b.Color(Gunmetal)
                    .Barrel(new Vector3(0, 0.08f, 0.3f), 0.025f, 0.55f, 8)
                    .Barrel(new Vector3(0, 0.04f, 0.28f), 0.02f, 0.45f, 8);
                b.Color(Wood)
                    .AddBox(new Vector3(0, 0.03f, -0.16f), new Vector3(0.05f, 0.1f, 0.3f))
                    .AddBox(new Vector3(0, 0.04f, 0.3f), new Vector3(0.06f, 0.05f, 0.14f));
                muzzle = 0.58f;
                break;
            // The barrel ends at 0.87. The scope tube spans -0.02 to 0.22, and the lens is a thin
            // plate from 0.22 to 0.23 set on its front end.
            case GunKind.Sniper:
                b.Color(Olive)
                    .AddBox(new Vector3(0, 0.05f, 0.12f), new Vector3(0.05f, 0.08f, 0.5f))
                    .AddBox(new Vector3(0, 0.04f, -0.25f), new Vector3(0.045f, 0.11f, 0.28f));
                b.Color(Ink).Barrel(new Vector3(0, 0.07f, 0.62f), 0.014f, 0.5f, 6).Barrel(new Vector3(0, 0.14f, 0.1f), 0.03f, 0.24f, 8);
                b.Color(Shield).AddBox(new Vector3(0, 0.14f, 0.225f), new Vector3(0.04f, 0.04f, 0.01f));
                muzzle = 0.88f;
                break;
            // The dark ring is wider than the tube, 0.065 against 0.06, and covers z 0.39 to 0.43
            // across the tube's end at 0.40; its front face is the muzzle.
            case GunKind.Launcher:
                b.Color(Olive).Barrel(new Vector3(0, 0.09f, 0.15f), 0.06f, 0.5f, 10);
                b.Color(Ink)
                    .AddBox(new Vector3(0, -0.02f, 0.0f), new Vector3(0.04f, 0.12f, 0.06f))
                    .Barrel(new Vector3(0, 0.09f, 0.41f), 0.065f, 0.04f, 10);
                b.Color(Signal).AddBox(new Vector3(0, 0.16f, 0.1f), new Vector3(0.03f, 0.03f, 0.1f));
                muzzle = 0.43f;
                break;
            // The tank spans -0.18 to 0.08, the pipe starts inside it at 0.07, and the nozzle
            // overlaps the pipe's end, reaching 0.46.
            case GunKind.Spray:
                b.Color(Medic).Barrel(new Vector3(0, 0.09f, -0.05f), 0.07f, 0.26f, 10);
                b.Color(Steel)
                    .Barrel(new Vector3(0, 0.06f, 0.25f), 0.02f, 0.36f, 6)
                    .AddBox(new Vector3(0, -0.02f, 0.1f), new Vector3(0.035f, 0.12f, 0.05f));
                b.Color(Brass).Barrel(new Vector3(0, 0.06f, 0.44f), 0.03f, 0.04f, 8);
                muzzle = 0.47f;
                break;
            // Takes GunKind.Beam and any kind without a case of its own, so a newly added kind
            // gets this shape with no error.
            default:
                b.Color(Bone).AddBox(new Vector3(0, 0.07f, 0.12f), new Vector3(0.07f, 0.09f, 0.36f));
                b.Color(Shield)
                    .Barrel(new Vector3(0, 0.07f, 0.34f), 0.035f, 0.1f, 8)
                    .AddBox(new Vector3(0, 0.13f, 0.05f), new Vector3(0.02f, 0.03f, 0.2f));
                b.Color(Ink).AddBox(new Vector3(0, -0.02f, 0.02f), new Vector3(0.035f, 0.12f, 0.05f));
                muzzle = 0.4f;
                break;
        }
        return (b.Build("gun " + kind), muzzle);
    }

    /// <summary>
    /// The body is centred on the origin, unlike a gun, whose origin is its grip.
    /// </summary>
    public static Mesh Grenade(GrenadeKind kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case GrenadeKind.Frag:
                b.Color(Olive)
                    .AddSphere(Vector3.Zero, 0.06f, 1, SphereKind.Ico)
                    .Color(Steel)
                    .AddCylinder(new Vector3(0, 0.065f, 0), 0.02f, 0.03f, 6);
                break;
            case GrenadeKind.Flashbang:
                b.Color(Bone)
                    .AddCylinder(Vector3.Zero, 0.04f, 0.12f, 8)
                    .Color(Brass)
                    .AddCylinder(new Vector3(0, 0.07f, 0), 0.022f, 0.025f, 6);
                break;
            // Any kind other than the two above lands here. The teal band has a radius of 0.047
            // against the body's 0.045, just enough to show around it.
            default:
                b.Color(Smoke)
                    .AddCylinder(Vector3.Zero, 0.045f, 0.13f, 8)
                    .Color(Teal)
                    .AddCylinder(new Vector3(0, 0.02f, 0), 0.047f, 0.03f, 8);
                break;
        }
        // Added after the switch, so every kind carries the same ring at the same place whatever
        // its body's height.
        b.Color(Brass).AddTorus(new Vector3(0.03f, 0.09f, 0), 0.015f, 0.004f, 6, 4);
        return b.Build("grenade " + kind);
    }

    /// <summary>
    /// The origin is the middle of the pack, with the tanks towards -Z. Their centres at z -0.1 and
    /// radius of 0.07 bring them to -0.03, sunk into a back plate that ends at -0.06.
    /// </summary>
    public static Mesh Jetpack() =>
        new MeshBuilder()
            .Color(Steel)
            .AddBox(new Vector3(0, 0, -0.02f), new Vector3(0.34f, 0.38f, 0.08f))
            .Color(Signal)
            .AddCylinder(new Vector3(-0.1f, 0, -0.1f), 0.07f, 0.42f, 8)
            .AddCylinder(new Vector3(0.1f, 0, -0.1f), 0.07f, 0.42f, 8)
            .Color(Ink)
            .AddCone(new Vector3(-0.1f, -0.27f, -0.1f), 0.06f, 0.1f, 8)
            .AddCone(new Vector3(0.1f, -0.27f, -0.1f), 0.06f, 0.1f, 8)
            .Build("jetpack");

    /// <summary>The arm that holds one of the jetpack's rotors out beside the pack, with the duct round the rotor.</summary>
    public static Mesh JetpackMount(float side) =>
        new MeshBuilder()
            .Color(Steel)
            .AddBox(new Vector3(side * 0.07f, 0, 0), new Vector3(0.14f, 0.035f, 0.045f))
            .Color(Signal)
            .AddTorus(new Vector3(side * 0.24f, 0, 0), 0.12f, 0.014f, 20, 6)
            .Build("jetpack mount");

    /// <summary>A two-bladed rotor about its up axis: a cross blurs into a disc when it spins.</summary>
    public static Mesh JetpackPropeller() =>
        new MeshBuilder()
            .Color(Ink)
            .AddCylinder(Vector3.Zero, 0.018f, 0.03f, 8)
            .AddBox(new Vector3(0, 0.008f, 0), new Vector3(0.21f, 0.006f, 0.03f))
            .AddBox(new Vector3(0, 0.008f, 0), new Vector3(0.03f, 0.006f, 0.21f))
            .Build("jetpack propeller");

    /// <summary>A loot box: a crate body and a lid, built apart so that the lid can swing open.</summary>
    public static (Mesh Body, Mesh Lid) ItemBox() =>
        (
            new MeshBuilder()
                .Color(Wood)
                .AddBox(new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.5f, 0.6f))
                .Color(Brass)
                .AddBox(new Vector3(0, 0.25f, 0.305f), new Vector3(0.12f, 0.14f, 0.02f))
                .Color(Ink)
                .AddBox(new Vector3(-0.4f, 0.25f, 0), new Vector3(0.04f, 0.52f, 0.62f))
                .AddBox(new Vector3(0.4f, 0.25f, 0), new Vector3(0.04f, 0.52f, 0.62f))
                .Build("box body"),
            new MeshBuilder()
                .Color(Shade(Wood, 1.15f))
                .AddBox(new Vector3(0, 0.04f, 0.3f), new Vector3(0.92f, 0.08f, 0.62f))
                .Build("box lid")
        );

    /// <summary>
    /// Both variants are centred on the origin and carry their emblem on the +Z face only. The
    /// cross is two bars at z 0.085, 0.01 thick, so they rest on the box's face at 0.08 and rise to
    /// 0.09.
    /// </summary>
    public static Mesh HealthPickup(bool shield) =>
        shield
            ? new MeshBuilder()
                .Color(Shield)
                .AddPrism(Vector3.Zero, 6, 0.2f, 0.08f)
                .Color(Bone)
                .AddPrism(new Vector3(0, 0, 0.045f), 6, 0.1f, 0.01f)
                .Build("shield pickup")
            : new MeshBuilder()
                .Color(Bone)
                .AddBox(Vector3.Zero, new Vector3(0.34f, 0.26f, 0.16f))
                .Color(Medic)
                .AddBox(new Vector3(0, 0, 0.085f), new Vector3(0.18f, 0.06f, 0.01f))
                .AddBox(new Vector3(0, 0, 0.085f), new Vector3(0.06f, 0.18f, 0.01f))
                .Build("health pickup");

    /// <summary>
    /// Stands on y 0, not centred like the health pickup: the box fills 0 to 0.2, and the brass
    /// strip starts at 0.195 to leave no gap.
    /// </summary>
    public static Mesh AmmoPickup() =>
        new MeshBuilder()
            .Color(Olive)
            .AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.36f, 0.2f, 0.2f))
            .Color(Brass)
            .AddBox(new Vector3(0, 0.21f, 0), new Vector3(0.2f, 0.03f, 0.08f))
            .Build("ammo pickup");

    /// <summary>
    /// Also stands on y 0; the can rises to 0.36 and the cap starts just inside it at 0.355.
    /// </summary>
    public static Mesh FuelPickup() =>
        new MeshBuilder()
            .Color(Signal)
            .AddCylinder(new Vector3(0, 0.18f, 0), 0.1f, 0.36f, 8)
            .Color(Ink)
            .AddCylinder(new Vector3(0, 0.38f, 0), 0.03f, 0.05f, 6)
            .Build("fuel pickup");

    /// <summary>A cylinder lying along +Z, as barrels, scopes and tubes do.</summary>
    static MeshBuilder Barrel(this MeshBuilder b, Vector3 centre, float radius, float length, int segments) =>
        b.Push(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
            .AddCylinder(Vector3.Zero, radius, length, segments)
            .Pop();
}
