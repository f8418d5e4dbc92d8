/*
 * Describes each sound as a short chain of synthesis steps and hands out the resulting clips. Most
 * properties pass a name, a length and a design to Make, which builds the clip on first use and
 * returns the cached one afterwards; Explosion and Pickup come ready from Sfx. Shot picks the clip
 * for a gun, and Prepare renders clips ahead of play. The cache is a plain dictionary without a
 * lock, so calls must not overlap on several threads.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>The agents' sounds, synthesised once each: one voice per gun so they can be told apart by ear.</summary>
public static class AgentSounds
{
    /// <summary>
    /// Keyed by name alone, so every name given to Make must be unique: a second sound under a used
    /// name would get the first one's clip.
    /// </summary>
    static readonly Dictionary<string, AudioClip> Cache = [];

    /// <summary>
    /// Renders every sound now, while a match loads: a first shot, reload or explosion would otherwise synthesise its
    /// clip in the middle of play, tens of kilobytes and a hitch at the worst moment. A process without a window
    /// plays no sound, so it leaves the samples unmade.
    /// </summary>
    public static void Prepare()
    {
        if (Engine.Application.IsHeadless)
            return;
        // Walks the enum, so a new gun kind is included without a change here; the list below is
        // kept by hand.
        foreach (var kind in Enum.GetValues<GunKind>())
            Shot(kind).Render();
        ReadOnlySpan<AudioClip> rest = [Reload, Ready, Impact, Explosion, Bounce, Jetpack, Footstep, Pickup];
        foreach (var clip in rest)
            clip.Render();
    }

    /// <summary>The shot of a kind of gun.</summary>
    public static AudioClip Shot(GunKind kind) =>
        kind switch
        {
            GunKind.Pistol => Pistol,
            GunKind.Rifle => Rifle,
            GunKind.Smg => Smg,
            GunKind.Shotgun => Shotgun,
            GunKind.Sniper => Sniper,
            GunKind.Launcher => Launcher,
            GunKind.Spray => Spray,
            _ => Beam,
        };

    /// <summary>
    /// On a cache hit the length and the design are ignored and the same clip instance is returned,
    /// so the properties are cheap to read repeatedly.
    /// </summary>
    static AudioClip Make(string name, float seconds, Action<SoundDesign> design)
    {
        if (!Cache.TryGetValue(name, out var clip))
            Cache[name] = clip = Sfx.Build(name, seconds, design);
        return clip;
    }

    /// <summary>
    /// Most shots follow this pattern: filtered noise for the crack and, as a second layer, a low
    /// tone sliding down for the thump. Here the tone goes from 240 to 70.
    /// </summary>
    public static AudioClip Pistol =>
        Make(
            "Pistol",
            0.22f,
            s => s.Noise(0, 21).LowPass(6000, 700).Pluck(0.12f).Volume(0.7f).Layer(b => b.Sine(240).Sweep(70).Pluck(0.07f).Volume(0.5f))
        );

    public static AudioClip Rifle =>
        Make(
            "Rifle",
            0.3f,
            s => s.Noise(0, 22).LowPass(4200, 320).Pluck(0.2f).Volume(0.8f).Layer(b => b.Sine(150).Sweep(45).Pluck(0.12f).Volume(0.6f))
        );

    /// <summary>
    /// The shortest of the shots at 0.16 s. The high-pass thins out the bass and a quiet square
    /// wave replaces the sine, which keeps it apart from the rifle.
    /// </summary>
    public static AudioClip Smg =>
        Make(
            "Smg",
            0.16f,
            s =>
                s.Noise(0, 23)
                    .HighPass(400)
                    .LowPass(7000, 1200)
                    .Pluck(0.08f)
                    .Volume(0.6f)
                    .Layer(b => b.Square(300, 0.3f).Sweep(120).Pluck(0.05f).Volume(0.2f))
        );

    public static AudioClip Shotgun =>
        Make(
            "Shotgun",
            0.6f,
            s =>
                s.Noise(0, 24)
                    .LowPass(3000, 180)
                    .Envelope(0.002f, 0.3f, 0.1f, 0.25f)
                    .Volume(0.9f)
                    .Layer(b => b.Sine(90).Sweep(35).Pluck(0.25f).Volume(0.8f))
        );

    /// <summary>
    /// The noise is plucked over 0.3 s, but the clip lasts 1.2 s to leave room for the echo to ring
    /// out; a shorter clip would cut the tail.
    /// </summary>
    public static AudioClip Sniper =>
        Make(
            "Sniper",
            1.2f,
            s =>
                s.Noise(0, 25)
                    .LowPass(5000, 200)
                    .Pluck(0.3f)
                    .Volume(0.9f)
                    .Echo(0.18f, 0.4f)
                    .Layer(b => b.Sine(110).Sweep(30).Pluck(0.3f).Volume(0.7f))
        );

    /// <summary>
    /// Its tone rises, from 70 to 120, where the other guns' swept tones fall.
    /// </summary>
    public static AudioClip Launcher =>
        Make(
            "Launcher",
            0.5f,
            s =>
                s.Noise(0, 26)
                    .BandPass(600, 200)
                    .Envelope(0.01f, 0.3f, 0, 0.1f)
                    .Volume(0.8f)
                    .Layer(b => b.Sine(70).Sweep(120).Pluck(0.2f).Volume(0.6f))
        );

    public static AudioClip Spray =>
        Make("Spray", 0.25f, s => s.Noise(0, 27).HighPass(1500).Envelope(0.02f, 0.1f, 0.6f, 0.08f).Volume(0.4f));

    /// <summary>
    /// Built on a steady saw tone instead of noise, with a sine an octave higher (440 over 220) on
    /// top. Shot also returns it for any kind it does not list.
    /// </summary>
    public static AudioClip Beam =>
        Make(
            "Beam",
            0.25f,
            s =>
                s.Saw(220)
                    .Vibrato(18, 0.6f)
                    .LowPass(2400)
                    .Envelope(0.01f, 0.05f, 0.8f, 0.05f)
                    .Volume(0.3f)
                    .Layer(b => b.Sine(440).Tremolo(30, 0.5f).Volume(0.2f))
        );

    /// <summary>
    /// Two clicks in one clip: the first lasts 0.05 s from the start, the second begins at 0.32 s
    /// and lasts 0.08 s. It ends at 0.40 s, inside the 0.5 s length; moving it later needs a longer
    /// clip.
    /// </summary>
    public static AudioClip Reload =>
        Make(
            "Reload",
            0.5f,
            s =>
                s.Noise(0, 31)
                    .BandPass(2500)
                    .Envelope(0.001f, 0.03f, 0, 0.01f)
                    .For(0.05f)
                    .Volume(0.5f)
                    .Layer(b => b.At(0.32f).Noise(0, 32).BandPass(1800).Envelope(0.001f, 0.05f, 0, 0.02f).For(0.08f).Volume(0.6f))
        );

    /// <summary>
    /// A click of 0.06 s, a gap of 0.03 s, then a faint tone from 0.09 s.
    /// </summary>
    public static AudioClip Ready =>
        Make(
            "Ready",
            0.2f,
            s =>
                s.Noise(0, 33)
                    .BandPass(3000)
                    .Envelope(0.001f, 0.04f, 0, 0.01f)
                    .For(0.06f)
                    .Volume(0.4f)
                    .Layer(b => b.At(0.09f).Square(900, 0.2f).Pluck(0.04f).Volume(0.15f))
        );

    public static AudioClip Impact => Make("Impact", 0.15f, s => s.Noise(0, 34).BandPass(1400, 500).Pluck(0.08f).Volume(0.5f));

    /// <summary>
    /// Taken from the engine's stock effects, so it never enters Cache.
    /// </summary>
    public static AudioClip Explosion => Sfx.Explosion;

    /// <summary>A grenade's pin pulled: a short bright click.</summary>
    public static AudioClip Pin => Make("Pin", 0.08f, s => s.Triangle(1700).Sweep(900).Pluck(0.04f).Volume(0.35f));

    /// <summary>
    /// The same falling triangle as the pin but far lower, 520 to 300 against 1700 to 900, so it is
    /// heard as a knock rather than a click.
    /// </summary>
    public static AudioClip Bounce => Make("Bounce", 0.12f, s => s.Triangle(520).Sweep(300).Pluck(0.08f).Volume(0.4f));

    /// <summary>
    /// The envelope holds a level of 0.8 between a soft start and end, giving a steady rush where
    /// the shots die away.
    /// </summary>
    public static AudioClip Jetpack =>
        Make("Jetpack", 0.5f, s => s.Noise(0, 35).LowPass(900).Envelope(0.05f, 0.1f, 0.8f, 0.1f).Volume(0.5f));

    public static AudioClip Footstep => Make("Footstep", 0.1f, s => s.Noise(0, 36).LowPass(700, 200).Pluck(0.05f).Volume(0.35f));

    public static AudioClip Pickup => Sfx.Pickup;
}
