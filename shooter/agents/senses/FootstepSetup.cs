/*
 * Looks up the step sound for a surface by the hash of its tag, which the caller makes with
 * HashOf.
 */
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>Which step sound a surface gives, by its tag, walking or running; untagged and unknown ground gives the fallback.</summary>
public sealed class FootstepSetup
{
    public sealed class FootstepData
    {
        public string Tag = "";
        public AudioSetup? SoundWalk;
        public AudioSetup? SoundRun;
        public uint TagHash;
    }

    public AudioSetup FallbackWalkSound = new();
    public AudioSetup FallbackRunSound = new();
    public FootstepData[] Footsteps = [];

    bool _initialized;
    uint _untaggedHash;

    public static uint HashOf(string tag) => StableHash.Hash32(tag);

    public AudioSetup GetSound(uint tagHash, bool isRunning)
    {
        // The tags are hashed once, at the first lookup, so Footsteps has to be filled before
        // then; later changes to a tag are not seen.
        if (!_initialized)
        {
            _initialized = true;
            _untaggedHash = HashOf("Untagged");
            foreach (var f in Footsteps)
                f.TagHash = HashOf(f.Tag);
        }
        if (tagHash != 0 && tagHash != _untaggedHash)
            foreach (var f in Footsteps)
                if (f.TagHash == tagHash && (isRunning ? f.SoundRun : f.SoundWalk) is { } sound)
                    return sound;
        return isRunning ? FallbackRunSound : FallbackWalkSound;
    }
}
