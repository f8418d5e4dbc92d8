/*
 * Throws the pieces along arcs worked out from their start positions and leaves them lying where
 * they land. Play records the starts and draws a throw and a spin per piece, OnUpdate poses the
 * pieces from those values and the age, and Stop puts them back. The arrays share their index with
 * pieces, whose length must not change during a run.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.ZQ;

/// <summary>The crash: the broken body's pieces fly apart and tumble while a burst of sparks and smoke plays.</summary>
public sealed class ShipWreckAnimation : Component
{
    public Transform[] pieces = [];
    public ParticleSystem? sparks;
    public ParticleSystem? smoke;
    public float seconds = 1.2f;

    Vector3[] velocities = [];
    Vector3[] starts = [];
    Vector3[] worldStarts = [];
    float[] spins = [];
    /// <summary>
    /// Negative means idle; at or past seconds the run is over and the pieces lie still until Stop.
    /// </summary>
    float age = -1;

    public bool IsPlaying => age >= 0 && age < seconds;

    public void Play()
    {
        if (starts.Length != pieces.Length)
        {
            starts = new Vector3[pieces.Length];
            velocities = new Vector3[pieces.Length];
            spins = new float[pieces.Length];
            worldStarts = new Vector3[pieces.Length];
        }
        // The seed depends only on the piece count, so the same set flies apart the same way each
        // time.
        var random = new Random(pieces.Length * 31 + 7);
        for (var i = 0; i < pieces.Length; i++)
        {
            starts[i] = pieces[i].LocalPosition;
            worldStarts[i] = pieces[i].Position;
            // Between 27 and 153 degrees, so each piece starts upward.
            var a = MathF.PI * (0.15f + 0.7f * random.NextSingle());
            velocities[i] = new Vector3(MathF.Cos(a) * 3.5f, MathF.Sin(a) * 5.5f, 0);
            spins[i] = (random.NextSingle() - 0.5f) * 900;
        }
        age = 0;
        sparks?.Emit(40);
        smoke?.Emit(18);
    }

    public void Stop()
    {
        if (age >= 0)
            for (var i = 0; i < pieces.Length && i < starts.Length; i++)
            {
                pieces[i].LocalPosition = starts[i];
                pieces[i].LocalEulerAngles = Vector3.Zero;
            }
        age = -1;
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying)
            return;
        age += Time.DeltaTime;
        // Capped so that the final pose does not depend on the frame rate.
        var t = MathF.Min(age, seconds);
        for (var i = 0; i < pieces.Length; i++)
        {
            var v = velocities[i];
            var p = worldStarts[i] + v * t + new Vector3(0, -9f * t * t, 0);
            // The pieces come to rest about where the hull touched down.
            p.Y = MathF.Max(p.Y, worldStarts[i].Y - 0.35f);
            pieces[i].Position = p;
            pieces[i].EulerAngles = new Vector3(0, 0, spins[i] * t);
        }
    }
}
