using System.Numerics;

namespace Tellimo.Engine.Maths;

// Frames along the curve for tubes, ribbons and collider chains, carried by parallel transport so they never flip.
public sealed partial class Spline3
{
    /// <summary>
    /// Fills <paramref name="frames"/> with samples at equal distances from the start to the end (both included, so a
    /// closed curve's last frame repeats its first, which suits texture seams). The first frame's up is
    /// <paramref name="up"/> made perpendicular to the curve (+Y when omitted); each next one is the last turned by the
    /// bend between them. On a closed curve the leftover twist is spread evenly so the ends meet. Allocation-free.
    /// </summary>
    public void SampleFrames(Span<SplineFrame> frames, Vector3? up = null)
    {
        var count = frames.Length;
        if (count == 0)
            return;
        if (!Prepare(out var single))
        {
            frames.Fill(new SplineFrame(single, Vector3.UnitZ, Vector3.UnitY, 0, 0));
            return;
        }
        var length = Length;
        var step = count > 1 ? length / (count - 1) : 0;
        var previousForward = Vector3.Zero;
        var currentUp = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            // The last sample sits exactly on the end (on the start again when closed), free of table rounding.
            var isLast = i == count - 1 && count > 1;
            var distance = isLast ? length : i * step;
            var t = isLast ? 1f : DistanceToT(distance);
            var position = isLast && closed ? frames[0].Position : Evaluate(t);
            var forward = Tangent(t);
            if (i == 0)
                currentUp = InitialUp(forward, up ?? Vector3.UnitY);
            else
                currentUp = Transport(currentUp, previousForward, forward);
            previousForward = forward;
            frames[i] = new SplineFrame(position, forward, currentUp, distance, t);
        }
        if (closed && count > 2)
            SpreadTwist(frames);
    }

    /// <summary>An array of <paramref name="count"/> frames; see <see cref="SampleFrames(Span{SplineFrame}, Vector3?)"/>.</summary>
    public SplineFrame[] SampleFrames(int count, Vector3? up = null)
    {
        var frames = new SplineFrame[Math.Max(0, count)];
        SampleFrames(frames, up);
        return frames;
    }

    static Vector3 InitialUp(Vector3 forward, Vector3 up)
    {
        var u = Vectors.NormalizeSafe(Vectors.ProjectOnPlane(up, forward));
        if (u == Vector3.Zero)
        {
            // Travelling along the requested up: any perpendicular will do, chosen the same way every time.
            u = Vectors.NormalizeSafe(Vectors.ProjectOnPlane(MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, forward));
        }
        return u;
    }

    static Vector3 Transport(Vector3 up, Vector3 from, Vector3 to)
    {
        var turned = Vector3.Transform(up, Rotations.FromTo(from, to));
        // Re-orthogonalise so rounding never lets up drift into the tangent.
        var u = Vectors.NormalizeSafe(Vectors.ProjectOnPlane(turned, to));
        return u == Vector3.Zero ? InitialUp(to, up) : u;
    }

    // The transported up at the end of a closed loop differs from the start by a twist about the tangent; undo it a
    // little at every frame.
    static void SpreadTwist(Span<SplineFrame> frames)
    {
        var first = frames[0];
        var last = frames[^1];
        var endUp = Vectors.NormalizeSafe(Vectors.ProjectOnPlane(last.Up, first.Forward));
        var twist = Vectors.SignedAngle(endUp, first.Up, first.Forward);
        var n = frames.Length - 1;
        for (var i = 1; i <= n; i++)
        {
            var f = frames[i];
            var correction = Rotations.AngleAxis(twist * i / n, f.Forward);
            var u = Vectors.NormalizeSafe(Vectors.ProjectOnPlane(Vector3.Transform(f.Up, correction), f.Forward));
            frames[i] = f with { Up = u };
        }
        frames[n] = frames[n] with { Up = first.Up, Forward = first.Forward };
    }
}
