/*
 * Lays out the island's blocks by hand or from a seed, as drafts that IslandKit turns into
 * templates when it is constructed. Each method takes a draft from BlockDraft.Land or
 * BlockDraft.Shore, adds ground patches, drawn shapes and colliders, lists places for spawns and
 * boxes, and returns it. Shapes added straight to Decor are only drawn, so those that must stop a
 * player get a separate Collider call with matching numbers. Blocks with a terrace also write its
 * height into Heights, which has to agree with the slab they place. The methods share no state of
 * their own and do not call one another.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using static Tellimo.Shooter.Content.Island.IslandShapes;
using P = Tellimo.Shooter.Content.Island.IslandPalette;

namespace Tellimo.Shooter.Content.Island;

/// <summary>
/// The blocks of the island, authored in a 26 m square around the block's origin with the ground at y = 0.
/// Lanes along the half-side centres (x or z = ±6.5) stay clear near the edges, where ramps and lifts come in.
/// </summary>
static class IslandBlocks
{
    // ---- district centres ----

    /// <summary>Old Town: a fountain square ringed by houses.</summary>
    public static BlockDraft Square()
    {
        var d = BlockDraft.Land();
        d.Patch(Vector3.Zero, new Vector2(14, 14), P.Path);
        d.Decor.Color(P.Concrete).AddCylinder(new Vector3(0, 0.35f, 0), 2.6f, 0.7f, 10);
        d.Decor.Color(P.Water).AddCylinder(new Vector3(0, 0.72f, 0), 2.2f, 0.05f, 10);
        d.Decor.Color(P.Concrete).AddCylinder(new Vector3(0, 1.5f, 0), 0.35f, 2.2f, 6);
        // One box stands in for the round basin: its 5 m sides nearly match the 5.2 m diameter,
        // and its top at 0.8 m lies just above the water's surface at 0.745 m.
        d.Collider(new Vector3(0, 0.4f, 0), new Vector3(5, 0.8f, 5));
        House(d, new Vector3(-9, 0, -9), new Vector3(6, 5, 5), P.Wall, P.RoofRed, 45);
        House(d, new Vector3(9, 0, 9), new Vector3(6, 6, 5), P.WallWarm, P.RoofRed, 225);
        House(d, new Vector3(9.5f, 0, -9.5f), new Vector3(5, 4, 4), P.Wall, P.RoofBlue, 135);
        Tree(d, -9.5f, 9.5f, 1.1f);
        Wall(d, new Vector3(-3.5f, 0, 4.5f), new Vector3(3.5f, 0, 4.5f), 1.0f, P.Concrete);
        Wall(d, new Vector3(-3.5f, 0, -4.5f), new Vector3(3.5f, 0, -4.5f), 1.0f, P.Concrete);
        // The spawns at x = ±5 stand past the ends of the two low walls, which stop at ±3.5; those
        // at z = ±6.5 stand outside the walls at ±4.5.
        d.Spawns.AddRange([new(-5, 0, 0), new(5, 0, 0), new(0, 0, 6.5f), new(0, 0, -6.5f)]);
        d.Boxes.AddRange([new(-4, 0, 2.5f), new(4, 0, -2.5f), new(0, 0, 9)]);
        return d;
    }

    /// <summary>Market: rows of stalls under striped awnings.</summary>
    public static BlockDraft Market()
    {
        var d = BlockDraft.Land();
        d.Patch(Vector3.Zero, new Vector2(18, 18), P.Path * 0.95f);
        Color[] awnings = [P.RoofRed, P.Yellow, P.Teal, P.Orange];
        // Four columns of stalls at x = -7.5, -2.5, 2.5 and 7.5, in two rows at z = ±4.2. The
        // aisle between the rows at z = 0 holds three of the spawns and two of the boxes.
        for (var i = 0; i < 4; i++)
        {
            var x = -7.5f + i * 5;
            // The step of 2 makes row take only -1 and 1, so it serves as a sign: it mirrors the
            // row's z and pushes the posts to the outer side of each stall, at z = ±4.8.
            for (var row = -1; row <= 1; row += 2)
            {
                // The declaration is disposed at the end of each inner pass, so every stall gets a
                // Prop scope of its own, and all its parts must be added before the loop body
                // ends.
                using var stall = d.Prop();
                var z = row * 4.2f;
                d.Decor.Color(P.Trunk).AddBox(new Vector3(x, 0.5f, z), new Vector3(3, 1, 1.4f));
                d.Decor.Color(P.Trunk * 0.8f).AddBox(new Vector3(x - 1.4f, 1.4f, z + row * 0.6f), new Vector3(0.15f, 2.8f, 0.15f));
                d.Decor.Color(P.Trunk * 0.8f).AddBox(new Vector3(x + 1.4f, 1.4f, z + row * 0.6f), new Vector3(0.15f, 2.8f, 0.15f));
                // The second row is shifted by one colour so that facing stalls differ: at i = 3
                // the row at -z takes index 3, orange, and the row at +z wraps to 0, red.
                d.Decor.Color(awnings[(i + (row > 0 ? 1 : 0)) % 4]).AddBox(new Vector3(x, 2.85f, z), new Vector3(3.4f, 0.15f, 2.4f));
                d.Collider(new Vector3(x, 0.5f, z), new Vector3(3, 1, 1.4f));
                // The awning is solid as well as the counter. Its underside is at 2.775 m and the
                // counter's top at 1 m, which leaves about 1.8 m open between them.
                d.Collider(new Vector3(x, 2.85f, z), new Vector3(3.4f, 0.15f, 2.4f));
                // Goods on the counter: three trays of fruit, fish or cloth.
                Color[] goods = [P.Orange, P.Yellow, P.RoofGreen, P.RoofRed, P.Teal];
                // The trays are 0.24 m high and centred at 1.12 m, so they rest on the counter's
                // top at 1 m. The modulo keeps the colour in range: i = 3, k = 2 in the +z row
                // gives 9 % 5 = 4, teal.
                for (var k = 0; k < 3; k++)
                    d.Decor.Color(goods[(i * 2 + k + (row > 0 ? 1 : 0)) % goods.Length])
                        .AddBox(new Vector3(x - 1 + k, 1.12f, z), new Vector3(0.8f, 0.24f, 0.9f));
            }
        }
        // The angles 180 here and 0 on the next house turn the same side of both toward the stalls
        // between them.
        House(d, new Vector3(-9.5f, 0, 10), new Vector3(5, 5, 4), P.WallWarm, P.RoofRed, 180);
        House(d, new Vector3(9.5f, 0, -10), new Vector3(5, 4.5f, 4), P.Wall, P.RoofGreen, 0);
        Crate(d, new Vector3(-10, 0, -9));
        Crate(d, new Vector3(-8.8f, 0, -9.3f), 1);
        d.Spawns.AddRange([new(0, 0, 0), new(-5, 0, 0), new(5, 0, 0), new(0, 0, 9)]);
        d.Boxes.AddRange([new(-2.5f, 0, 0), new(2.5f, 0, 0), new(7.5f, 0, 8)]);
        return d;
    }

    /// <summary>Docks: stacked containers and a crane, the hardest cover on the island.</summary>
    public static BlockDraft Yard()
    {
        var d = BlockDraft.Land();
        d.Patch(Vector3.Zero, new Vector2(22, 22), P.Concrete * 0.9f);
        Container(d, new Vector3(-7, 0, -2), P.Orange, 90);
        // Stacked on the container before it: same x, z and angle, raised by 2.6 m. Moving the
        // lower one means moving this one too.
        Container(d, new Vector3(-7, 2.6f, -2), P.Teal, 90);
        Container(d, new Vector3(-3.6f, 0, -2), P.RoofBlue, 90);
        Container(d, new Vector3(3, 0, 8), P.Yellow);
        Container(d, new Vector3(3, 0, -8), P.RoofRed);
        Container(d, new Vector3(3, 2.6f, -8), P.Orange);
        Container(d, new Vector3(8, 0, 1), P.Teal, 90);
        // The crane: legs, a beam, a cab.
        using (d.Prop())
        {
            d.Decor.Color(P.Yellow).AddBox(new Vector3(10.5f, 6, -10.5f), new Vector3(0.8f, 12, 0.8f));
            d.Decor.Color(P.Yellow).AddBox(new Vector3(4, 11.6f, -10.5f), new Vector3(14, 0.8f, 0.8f));
            d.Decor.Color(P.Metal).AddBox(new Vector3(9.5f, 10.4f, -10.5f), new Vector3(2, 1.6f, 1.6f));
            d.Decor.Color(P.Metal).AddBox(new Vector3(-1, 8.6f, -10.5f), new Vector3(0.08f, 6, 0.08f));
            // Only the leg reaches the ground, so only it gets a collider. The beam starts at 11.2
            // m, the cab at 9.6 m, and the thin hanging bar ends 5.6 m up.
            d.Collider(new Vector3(10.5f, 6, -10.5f), new Vector3(0.8f, 12, 0.8f));
        }
        d.Spawns.AddRange([new(0, 0, 2), new(-10, 0, 8), new(10, 0, 8), new(-10, 0, -9)]);
        d.Boxes.AddRange([new(0, 0, -4), new(-1, 0, 4)]);
        return d;
    }

    /// <summary>Ruins: a stepped temple with broken columns.</summary>
    public static BlockDraft Temple()
    {
        var d = BlockDraft.Land();
        var stone = P.WallWarm * 0.9f;
        for (var i = 0; i < 3; i++)
        {
            // The tiers measure 12, 8.5 and 5 m, which leaves a ledge 1.75 m deep on each side.
            // Their tops lie at 1.2, 2.4 and 3.6 m, and the spawn and box on the temple use that
            // last height.
            var s = 12 - i * 3.5f;
            Slab(d, new Vector3(0, 0.6f + i * 1.2f, 0), new Vector3(s, 1.2f, s), stone * (1 - i * 0.04f), stone * 0.85f);
        }
        // Steps up the temple's south face.
        Wedge(d.Decor, d, new Vector3(0, 0, -9), 3, 3, 3.6f, stone, stone * 0.8f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8 + 0.3f;
            // Every third column is a 1.6 m stump. Half of h becomes the centre's y below, so
            // stumps and full columns alike stand on the ground.
            var h = i % 3 == 0 ? 1.6f : 4.2f;
            var p = new Vector3(MathF.Cos(a) * 9.5f, h / 2, MathF.Sin(a) * 9.5f);
            // Skips a column whose centre falls in the bands 4 to 9 m out from the middle, around
            // the half-side centres at 6.5. With the 0.3 rad offset the odd i are dropped, such as
            // i = 1 at about (4.4, 8.4), while i = 0 at about (9.1, 2.8) just clears the band.
            // Four columns remain, so a change to the radius or offset can alter how many stand.
            if (
                MathF.Abs(p.X) < 8 && MathF.Abs(MathF.Abs(p.Z) - 6.5f) < 2.5f
                || MathF.Abs(p.Z) < 8 && MathF.Abs(MathF.Abs(p.X) - 6.5f) < 2.5f
            )
                continue;
            d.Decor.Color(stone).AddPrism(p, 6, 0.7f, h);
            d.Collider(p, new Vector3(1.3f, h, 1.3f));
        }
        Tree(d, -10.5f, 10.5f);
        Tree(d, 10.5f, -10.5f, 0.9f);
        d.Spawns.AddRange([new(0, 3.6f, 0), new(-9, 0, 0), new(9, 0, 0), new(0, 0, 10)]);
        d.Boxes.AddRange([new(0, 3.6f, 1.5f), new(-7, 0, -7)]);
        return d;
    }

    /// <summary>Heights: a tall tower on a raised terrace; half the block stands four metres higher.</summary>
    public static BlockDraft Lookout()
    {
        var d = BlockDraft.Land();
        const int rise = 4;
        // The slab covers z from 0 to 13 over the block's full width, with its top at rise.
        // Whatever stands at positive z must therefore use y = rise, or it ends up inside the
        // slab.
        Slab(d, new Vector3(0, rise / 2f, 6.5f), new Vector3(26, rise, 13), Color.White, P.Cliff * 1.05f);
        // The terrace is reached by a ramp inside the block as well as from its raised half-sides; the ramp keeps
        // between the lanes that neighbours' lifts come down on and off the middle, where wide ramps arrive.
        Wedge(d.Decor, d, new Vector3(-4.5f, 0, -8.4f), 5, 8.4f, rise, P.Path, P.Cliff);
        Tower(d, new Vector3(5, rise, 7), new Vector3(6, 14, 6), P.Wall, P.RoofBlue);
        // This parapet begins at x = -1, leaving the head of the ramp, x from -7 to -2, open.
        Wall(d, new Vector3(-1, rise, 1), new Vector3(4, rise, 1), 1.1f, P.Concrete);
        Wall(d, new Vector3(4, 0, -5), new Vector3(10, 0, -5), 1.1f, P.Concrete);
        Crate(d, new Vector3(-1, 0, -11));
        // Half-sides 0, 1 (+z side), 2 (+x side's +z half) and 7 (-x side's +z half) are on the terrace.
        d.Heights[0] = d.Heights[1] = d.Heights[2] = d.Heights[7] = rise;
        d.Spawns.AddRange([new(-5, rise, 8), new(0, 0, -6), new(7, 0, -9)]);
        d.Boxes.AddRange([new(-8, rise, 10), new(8, 0, -9)]);
        return d;
    }

    // ---- district blocks ----

    public static BlockDraft Houses(int variant)
    {
        var d = BlockDraft.Land();
        d.Patch(Vector3.Zero, new Vector2(26, 4), P.Path);
        // Variant 0 picks the first layout and any other value the second; nothing rejects an
        // unknown number. The path, spawns and boxes are common to both, so each layout has to
        // leave the strip along z = 0 free.
        if (variant == 0)
        {
            House(d, new Vector3(-8, 0, 7.5f), new Vector3(6, 5, 5), P.Wall, P.RoofRed, 180);
            House(d, new Vector3(8, 0, 8), new Vector3(5, 4, 5), P.WallWarm, P.RoofRed, 180);
            House(d, new Vector3(0, 0, -8.5f), new Vector3(7, 6.5f, 5), P.Wall, P.RoofBlue);
            Hedge(d, new Vector3(-12, 0, -4), new Vector3(-4, 0, -4));
            Tree(d, 10, -9);
        }
        else
        {
            House(d, new Vector3(-8, 0, -8), new Vector3(6, 4.5f, 5), P.WallWarm, P.RoofGreen);
            Tower(d, new Vector3(8.5f, 0, 8.5f), new Vector3(6, 9, 6), P.Wall, P.RoofRed);
            House(d, new Vector3(-1, 0, 8.5f), new Vector3(5, 5, 5), P.Wall, P.RoofRed, 180);
            Wall(d, new Vector3(4, 0, -6), new Vector3(11, 0, -6), 1.1f, P.Concrete);
            Crate(d, new Vector3(9, 0, -9));
        }
        d.Spawns.AddRange([new(-3, 0, 0), new(3, 0, 0)]);
        d.Boxes.AddRange([new(-10, 0, 0), new(10, 0, 0)]);
        return d;
    }

    public static BlockDraft Park()
    {
        var d = BlockDraft.Land();
        d.Patch(Vector3.Zero, new Vector2(3, 26), P.Path);
        d.Patch(Vector3.Zero, new Vector2(26, 3), P.Path);
        // Raised 5 cm so that it does not share a plane with the ground at y = 0, where the two
        // surfaces would flicker.
        d.Flat.Color(P.Grass * 0.9f).AddPlane(new Vector3(0, 0.05f, 0), new Vector2(5, 5));
        Tree(d, -8, -8, 1.2f);
        Tree(d, 8, 8, 1.1f);
        Tree(d, -9, 9);
        Tree(d, 9.5f, -9);
        Tree(d, -3.5f, 9.5f, 0.8f);
        // The two hedges are the same shape turned half round the middle, and both stay off the
        // paths, which reach 1.5 m to either side of the axes.
        Hedge(d, new Vector3(3, 0, 3), new Vector3(10, 0, 3));
        Hedge(d, new Vector3(-10, 0, -3), new Vector3(-3, 0, -3));
        Rock(d, 4, -4, 1.4f);
        d.Spawns.AddRange([new(-4, 0, 4), new(4, 0, -8)]);
        d.Boxes.AddRange([new(0, 0, 0)]);
        return d;
    }

    public static BlockDraft Courtyard()
    {
        var d = BlockDraft.Land();
        d.Patch(Vector3.Zero, new Vector2(16, 16), P.Concrete);
        // The walls leave 4 m gateways in the middle of the z = ±8 sides. The other two sides have
        // one 6 m wall each, so x = 8 is open from z = -8 to 2 and x = -8 from z = -2 to 8.
        Wall(d, new Vector3(-8, 0, 8), new Vector3(-2, 0, 8), 2.4f, P.WallWarm);
        Wall(d, new Vector3(2, 0, 8), new Vector3(8, 0, 8), 2.4f, P.WallWarm);
        Wall(d, new Vector3(-8, 0, -8), new Vector3(-2, 0, -8), 2.4f, P.WallWarm);
        Wall(d, new Vector3(2, 0, -8), new Vector3(8, 0, -8), 2.4f, P.WallWarm);
        Wall(d, new Vector3(8, 0, 8), new Vector3(8, 0, 2), 2.4f, P.WallWarm);
        Wall(d, new Vector3(-8, 0, -8), new Vector3(-8, 0, -2), 2.4f, P.WallWarm);
        Crate(d, new Vector3(0, 0, 0), 1.4f);
        Crate(d, new Vector3(1.3f, 0, 0.4f), 1);
        Crate(d, new Vector3(-4, 0, 4), 1.2f);
        Tree(d, 10.5f, -10.5f);
        d.Spawns.AddRange([new(-4, 0, -3), new(4, 0, 3)]);
        d.Boxes.AddRange([new(4, 0, -4), new(-4, 0, 1)]);
        return d;
    }

    public static BlockDraft Depot()
    {
        var d = BlockDraft.Land();
        d.Patch(Vector3.Zero, new Vector2(20, 20), P.Concrete * 0.95f);
        // Tower serves here as a broad, low hall filling x from -6 to 6 and z from 0 to 8. The box
        // at z = -2.5 lies just in front of its face.
        Tower(d, new Vector3(0, 0, 4), new Vector3(12, 6, 8), P.Metal * 1.3f, P.Metal);
        Container(d, new Vector3(-6, 0, -7), P.Teal);
        Container(d, new Vector3(6, 0, -7), P.Orange, 0);
        Crate(d, new Vector3(-1, 0, -4));
        d.Spawns.AddRange([new(0, 0, -10), new(-10, 0, 0)]);
        d.Boxes.AddRange([new(0, 0, -2.5f)]);
        return d;
    }

    /// <summary>A block whose +z half is a terrace, joined from inside by a ramp.</summary>
    public static BlockDraft Terrace()
    {
        var d = BlockDraft.Land();
        const int rise = 3;
        // The division by 2f matters with an odd rise: the centre must be at 1.5, while integer
        // division would give 1 and sink the terrace's top to 2.5 m.
        Slab(d, new Vector3(0, rise / 2f, 6.5f), new Vector3(26, rise, 13), Color.White, P.Cliff * 1.05f);
        // The ramp up keeps between the lanes that neighbours' lifts come down on and off the middle, where wide
        // ramps arrive.
        Wedge(d.Decor, d, new Vector3(4.5f, 0, -7), 5, 7, rise, P.Path, P.Cliff);
        House(d, new Vector3(-6, rise, 8), new Vector3(6, 4.5f, 5), P.Wall, P.RoofRed, 180);
        Tree(d, -8, -8);
        Rock(d, -3, -5, 1.2f);
        // The same four half-sides as in Lookout, because the slab covers the same half of the
        // block.
        d.Heights[0] = d.Heights[1] = d.Heights[2] = d.Heights[7] = rise;
        d.Spawns.AddRange([new(4, rise, 8), new(-5, 0, -3)]);
        d.Boxes.AddRange([new(8, rise, 10)]);
        return d;
    }

    // ---- flatland ----

    public static BlockDraft Meadow(int seed)
    {
        var d = BlockDraft.Land();
        // The seed decides the layout, and the kit gets two different blocks from this method with
        // 11 and 23. The spawn in the middle and the box about 2.1 m from it are both nearer than
        // the keepOut of 3; placed farther out, they could meet a tree or rock.
        d.Scatter(seed, trees: 4, rocks: 2, keepOut: 3);
        d.Spawns.Add(Vector3.Zero);
        d.Boxes.Add(new Vector3(1.5f, 0, 1.5f));
        d.MaxBoxes = 1;
        return d;
    }

    public static BlockDraft Farm()
    {
        var d = BlockDraft.Land();
        // Four beds at x = -9, -5.8, -2.6 and 0.6, each 2.6 m wide, with 0.6 m between them. They
        // end at z = 5, short of the hedge at 7, and the last one's edge at x = 1.9 leaves the
        // spawn at x = 3 clear.
        for (var i = 0; i < 4; i++)
            d.Decor.Color(i % 2 == 0 ? P.Crop : P.Crop * 0.85f).AddBox(new Vector3(-9 + i * 3.2f, 0.25f, -3), new Vector3(2.6f, 0.5f, 16));
        House(d, new Vector3(7, 0, 6), new Vector3(6, 5, 7), P.RoofRed * 1.1f, P.Metal, 90);
        Hedge(d, new Vector3(-12, 0, 7), new Vector3(-2, 0, 7));
        Tree(d, 9, -9);
        d.Spawns.Add(new Vector3(3, 0, -4));
        d.Boxes.Add(new Vector3(4, 0, 1));
        d.MaxBoxes = 1;
        return d;
    }

    // ---- coast ----

    public static BlockDraft Beach(int seed)
    {
        var d = BlockDraft.Shore();
        // The layout depends on the seed and on the order of the draws: three for each palm, then
        // two for the rock. An extra draw in between shifts everything after it.
        var rng = new Rng(seed);
        // Inside the lanes that ramps from the land come down on.
        const float inner = BlockDraft.Half - BlockDraft.LaneDepth - 1;
        for (var i = 0; i < 3; i++)
            Palm(d, rng.Range(-inner, inner), rng.Range(-inner, inner), rng.Range(-1f, 1f));
        Rock(d, rng.Range(-inner, inner), rng.Range(-inner, inner), 0.9f);
        d.Spawns.Add(Vector3.Zero);
        return d;
    }

    public static BlockDraft RockyShore()
    {
        var d = BlockDraft.Shore();
        // Big rocks in the middle and the corners, clear of the lanes that ramps come down on.
        Rock(d, -3, 2, 3.2f, 0.8f);
        // The corner rocks sit 4 m along the edge from the nearest lane centres at ±6.5, so a
        // larger size or a move inward brings them closer to the ramps.
        Rock(d, -10.5f, 10.5f, 2.0f);
        Rock(d, 10.5f, -10.5f, 2.6f, 0.9f);
        Rock(d, 3, -2, 1.3f);
        Palm(d, 2, 5, 0.6f);
        d.Spawns.Add(new Vector3(0, 0, -2));
        return d;
    }
}
