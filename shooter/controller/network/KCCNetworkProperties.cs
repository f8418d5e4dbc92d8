/*
 * Packs the controller's record and the shared settings into a fixed run of 32-bit words, unpacks
 * them again, and blends two snapshots of them. Write and Read mirror each other bit for bit, so a
 * change to one needs the same change in the other and in the index constants. All three act on
 * the record that Context.Data points at, which must be set before the call. Interpolate also
 * keeps the last seen teleport and jump counters in the context, so that a change is reported
 * once.
 */
using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// The controller's own words: the transform block (it writes only parent and position), the position residual,
/// look angles, counters and flags, the settings peers take over, and the interactions. A wire format: every width,
/// bit, order and rounding binds all peers.
/// </summary>
public sealed class KCCNetworkProperties : KCCNetworkProperty<KCCNetworkContext>
{
    public const int PROPERTIES_WORD_COUNT = 11;
    public const int TRSP_POSITION_ACCURACY = NetworkTransform.PositionAccuracy;
    public const int INTERACTIONS_BITS_SHIFT = 8;
    public const int MAX_INTERACTIONS_SINGLE = 256;
    public const int INTERACTIONS_MASK_SINGLE = 255;

    /// <summary>
    /// Indices count from the start of the transform block, not from the first word added here.
    /// Residual to ExtentWord cover words 14 to 24, the 11 of PROPERTIES_WORD_COUNT; another word
    /// there means raising that count and moving Counts and Pairs.
    /// </summary>
    const int Residual = 14;
    const int Pitch = 17;
    const int Yaw = 18;
    const int Flags = 19;
    const int SettingsWord = 20;
    const int Mask = 21;
    const int RadiusWord = 22;
    const int HeightWord = 23;
    const int ExtentWord = 24;
    const int Counts = 25;
    const int Pairs = 26;

    /// <summary>
    /// Fixed at construction together with the word count given to the base; a later change of
    /// Settings.NetworkedInteractions does not reach it.
    /// </summary>
    readonly int _maxTotalInteractions;
    readonly int _interactionsWordCount;

    public KCCNetworkProperties(KCCNetworkContext context)
        : base(context, GetTotalWordCount(context))
    {
        GetInteractionsWordCount(context, out _maxTotalInteractions, out _interactionsWordCount);
    }

    public static int GetTotalWordCount(KCCNetworkContext context)
    {
        GetInteractionsWordCount(context, out _, out var words);
        return NetworkTransform.BlockWords + PROPERTIES_WORD_COUNT + words;
    }

    public static void GetInteractionsWordCount(KCCNetworkContext context, out int maxInteractions, out int interactionsWordCount)
    {
        var n = context.Settings.NetworkedInteractions;
        maxInteractions = Math.Max(0, n);
        // One word of counts plus two per ID: 4 interactions take 9 words, the IDs filling words
        // 26 to 33. Zero or a negative number reserves nothing, not even the counts, which is why
        // Write and Read return before touching that word.
        interactionsWordCount = n > 0 ? 2 * n + 1 : 0;
    }

    static float F(int word) => BitConverter.Int32BitsToSingle(word);

    static int W(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>
    /// With a zero residual this is just the position in the transform block.
    /// </summary>
    static Vector3 Position(ReadOnlySpan<int> w) =>
        new(F(w[2]) + F(w[Residual]), F(w[3]) + F(w[Residual + 1]), F(w[4]) + F(w[Residual + 2]));

    public override void Write(Span<int> words)
    {
        var data = Context.Data;
        var s = Context.Settings;
        var p = data.TargetPosition;
        words[0] = 0;
        words[1] = 0;
        words[2] = W(p.X);
        words[3] = W(p.Y);
        words[4] = W(p.Z);
        // The zeros have to be written: the words keep their earlier content, and Position would
        // add a stale residual.
        if (s.CompressNetworkPosition)
            words[Residual] = words[Residual + 1] = words[Residual + 2] = 0;
        else
        {
            // Peers receive the position quantised to 1/1024 m; the residual restores it exactly.
            words[Residual] = W(p.X - NetworkTransform.Quantise(p.X));
            words[Residual + 1] = W(p.Y - NetworkTransform.Quantise(p.Y));
            words[Residual + 2] = W(p.Z - NetworkTransform.Quantise(p.Z));
        }
        words[Pitch] = W(data.LookPitch);
        words[Yaw] = W(data.LookYaw);

        // Two wrapping 8-bit counters live in the low half of this word and are raised from their
        // previous value, so the span must still hold the last write. A teleport count of 255 goes
        // to 256 and is masked to 0. Each call made while HasTeleported is set counts another
        // teleport; a jump counts only in its first frame, when JumpFrames is 1.
        var old = words[Flags];
        var teleports = (old + (data.HasTeleported ? 1 : 0)) & 0xFF;
        var jumps = ((old >> 8) + (data.JumpFrames == 1 ? 1 : 0)) & 0xFF;
        words[Flags] =
            teleports
            | (jumps << 8)
            | (data.IsActive ? 1 << 16 : 0)
            | (data.IsGrounded ? 1 << 17 : 0)
            | (data.WasGrounded ? 1 << 18 : 0)
            | (data.IsSteppingUp ? 1 << 19 : 0)
            | (data.WasSteppingUp ? 1 << 20 : 0)
            | (data.IsSnappingToGround ? 1 << 21 : 0)
            | (data.WasSnappingToGround ? 1 << 22 : 0)
            | (data.HasTeleported ? 1 << 23 : 0)
            | (data.JumpFrames != 0 ? 1 << 24 : 0);

        // Each field is masked to its width so that a large value cannot spill into its neighbour.
        // ColliderLayer takes bits 11 to 15: layer 6 is stored as 12288, and Read gets 6 back by
        // shifting right 11 and masking with 31.
        words[SettingsWord] =
            (s.IsTrigger ? 1 : 0)
            | (s.ForcePredictedLookRotation ? 1 << 1 : 0)
            | (s.AllowClientTeleports ? 1 << 2 : 0)
            | (((int)s.Shape & 3) << 3)
            | (((int)s.InputAuthorityBehavior & 3) << 5)
            | (((int)s.StateAuthorityBehavior & 3) << 7)
            | (((int)s.ProxyInterpolationMode & 3) << 9)
            | ((s.ColliderLayer & 31) << 11)
            | (((int)s.Features & 31) << 16);
        words[Mask] = s.CollisionLayerMask;
        words[RadiusWord] = W(s.Radius);
        words[HeightWord] = W(s.Height);
        words[ExtentWord] = W(s.Extent);

        if (_maxTotalInteractions <= 0)
            return;
        // The three lists share one budget and are served in order. With room for 4, three
        // collisions and two modifiers send one modifier and no ignores.
        var total = 0;
        var collisions = 0;
        var modifiers = 0;
        var ignores = 0;
        foreach (var c in data.Collisions.All)
        {
            // Each kind stops at 255, the largest number its 8 bits in the counts word can hold.
            if (collisions >= INTERACTIONS_MASK_SINGLE || total >= _maxTotalInteractions)
                break;
            // An entry without a valid ID takes no slot, so the stored pairs stay contiguous.
            if (!c.NetworkID.IsValid)
                continue;
            KCCNetworkUtility.WriteNetworkID(words[(Pairs + 2 * total)..], c.NetworkID);
            collisions++;
            total++;
        }
        foreach (var m in data.Modifiers.All)
        {
            if (modifiers >= INTERACTIONS_MASK_SINGLE || total >= _maxTotalInteractions)
                break;
            if (!m.NetworkID.IsValid)
                continue;
            KCCNetworkUtility.WriteNetworkID(words[(Pairs + 2 * total)..], m.NetworkID);
            modifiers++;
            total++;
        }
        foreach (var i in data.Ignores.All)
        {
            if (ignores >= INTERACTIONS_MASK_SINGLE || total >= _maxTotalInteractions)
                break;
            if (!i.NetworkID.IsValid)
                continue;
            KCCNetworkUtility.WriteNetworkID(words[(Pairs + 2 * total)..], i.NetworkID);
            ignores++;
            total++;
        }
        // Two collisions, one modifier and three ignores give 2 + 256 + 196608 = 196866. Pairs
        // past the total keep old content; these counts are what stops Read from using them.
        words[Counts] = collisions | (modifiers << INTERACTIONS_BITS_SHIFT) | (ignores << (2 * INTERACTIONS_BITS_SHIFT));
    }

    public override void Read(Span<int> words)
    {
        var data = Context.Data;
        var s = Context.Settings;
        // Only the target position is restored here; BasePosition and DesiredPosition keep their
        // values.
        data.TargetPosition = Position(words);
        data.LookPitch = F(words[Pitch]);
        data.LookYaw = F(words[Yaw]);
        var flags = words[Flags];
        data.IsActive = (flags & (1 << 16)) != 0;
        data.IsGrounded = (flags & (1 << 17)) != 0;
        data.WasGrounded = (flags & (1 << 18)) != 0;
        data.IsSteppingUp = (flags & (1 << 19)) != 0;
        data.WasSteppingUp = (flags & (1 << 20)) != 0;
        data.IsSnappingToGround = (flags & (1 << 21)) != 0;
        data.WasSnappingToGround = (flags & (1 << 22)) != 0;
        data.HasTeleported = (flags & (1 << 23)) != 0;
        // Only one bit travels, so any nonzero JumpFrames comes back as 1.
        data.JumpFrames = (flags >> 24) & 1;

        var bits = words[SettingsWord];
        // The receiver's own settings object is overwritten from here on, so local edits to these
        // fields last until the next Read.
        s.IsTrigger = (bits & 1) != 0;
        s.ForcePredictedLookRotation = (bits & (1 << 1)) != 0;
        s.AllowClientTeleports = (bits & (1 << 2)) != 0;
        s.Shape = (EKCCShape)((bits >> 3) & 3);
        s.InputAuthorityBehavior = (EKCCAuthorityBehavior)((bits >> 5) & 3);
        s.StateAuthorityBehavior = (EKCCAuthorityBehavior)((bits >> 7) & 3);
        s.ProxyInterpolationMode = (EKCCInterpolationMode)((bits >> 9) & 3);
        s.ColliderLayer = (bits >> 11) & 31;
        s.Features = (EKCCFeatures)((bits >> 16) & 31);
        s.CollisionLayerMask = words[Mask];
        s.Radius = F(words[RadiusWord]);
        s.Height = F(words[HeightWord]);
        s.Extent = F(words[ExtentWord]);

        if (_maxTotalInteractions <= 0)
            return;
        var counts = words[Counts];
        var runner = Context.KCC.Runner;
        // Runs on through all three loops, because the pairs lie end to end in the order
        // collisions, modifiers, ignores. The limit check keeps it inside the reserved words even
        // if the counts claim more.
        var pair = 0;
        data.Collisions.Clear();
        for (var i = 0; i < (counts & INTERACTIONS_MASK_SINGLE) && pair < _maxTotalInteractions; i++, pair++)
            if (ReadPair(words, pair) is { IsValid: true } id)
                data.Collisions.Add(KCCNetworkID.GetNetworkObject(runner, id), id);
        data.Modifiers.Clear();
        for (var i = 0; i < ((counts >> 8) & INTERACTIONS_MASK_SINGLE) && pair < _maxTotalInteractions; i++, pair++)
            if (ReadPair(words, pair) is { IsValid: true } id)
                data.Modifiers.Add(KCCNetworkID.GetNetworkObject(runner, id), id);
        data.Ignores.Clear();
        for (var i = 0; i < ((counts >> 16) & INTERACTIONS_MASK_SINGLE) && pair < _maxTotalInteractions; i++, pair++)
            if (ReadPair(words, pair) is { IsValid: true } id)
                data.Ignores.Add(KCCNetworkID.GetNetworkObject(runner, id), id);
    }

    static KCCNetworkID ReadPair(ReadOnlySpan<int> words, int pair) => KCCNetworkUtility.ReadNetworkID(words[(Pairs + 2 * pair)..]);

    public override void Interpolate(KCCInterpolationInfo info)
    {
        var data = Context.Data;
        // Buffers hold the whole object's words; slicing at the offset lets the same indices serve
        // as in Read and Write.
        var from = info.FromBuffer.Words[info.Offset..];
        var to = info.ToBuffer.Words[info.Offset..];
        var fromPosition = Position(from);
        var toPosition = Position(to);
        var a = Math.Clamp(info.Alpha, 0f, 1f);
        // Cleared first, so that a teleport or a pair of snapshots without elapsed ticks reports
        // no speed.
        data.RealSpeed = 0;
        data.RealVelocity = Vector3.Zero;
        var fromTeleports = from[Flags] & 0xFF;
        var toTeleports = to[Flags] & 0xFF;
        // Equal counters mean no teleport lies between the snapshots, so blending is allowed.
        // Otherwise the record goes straight to the later snapshot, whatever the alpha.
        if (fromTeleports == toTeleports)
        {
            data.BasePosition = fromPosition;
            data.DesiredPosition = toPosition;
            data.TargetPosition = Vector3.Lerp(fromPosition, toPosition, a);
            data.LookPitch = F(from[Pitch]) + (F(to[Pitch]) - F(from[Pitch])) * a;
            // Yaw is circular, so a plain blend from 170 to -170 would swing through 0 instead of
            // crossing 180. The clamps keep both ends inside the range passed along.
            data.LookYaw = KCCUtility.InterpolateRange(
                Math.Clamp(F(from[Yaw]), -180, 180),
                Math.Clamp(F(to[Yaw]), -180, 180),
                -180,
                180,
                a
            );
            var ticks = info.ToBuffer.Tick - info.FromBuffer.Tick;
            if (ticks > 0)
            {
                // The average over the whole span, independent of alpha: 0.5 m in 2 ticks of 1/60
                // s gives 15 m/s.
                data.RealVelocity = (toPosition - fromPosition) / (Context.KCC.Runner!.DeltaTime * ticks);
                data.RealSpeed = data.RealVelocity.Length();
            }
        }
        else
        {
            data.BasePosition = data.DesiredPosition = data.TargetPosition = toPosition;
            data.LookPitch = F(to[Pitch]);
            data.LookYaw = F(to[Yaw]);
        }

        var context = Context;
        data.HasTeleported = false;
        // This runs many times on one pair of snapshots, so the flag is raised only when the later
        // counter differs from the remembered one. Starting at -1, a first value of 7 is stored
        // silently; a following 8 sets HasTeleported for that one call. Several teleports between
        // two calls count as one.
        if (toTeleports != context.LastInterpolationTeleportCounter)
        {
            if (context.LastInterpolationTeleportCounter >= 0)
                data.HasTeleported = true;
            context.LastInterpolationTeleportCounter = toTeleports;
        }
        var toJumps = (to[Flags] >> 8) & 0xFF;
        data.JumpFrames = 0;
        // Same scheme as for teleports: JumpFrames is 1 in the single call that first sees a new
        // counter, and 0 otherwise.
        if (toJumps != context.LastInterpolationJumpCounter)
        {
            if (context.LastInterpolationJumpCounter >= 0)
                data.JumpFrames = 1;
            context.LastInterpolationJumpCounter = toJumps;
        }
    }

    public static void ReadPositions(
        NetworkBehaviourBuffer fromBuffer,
        NetworkBehaviourBuffer toBuffer,
        out Vector3 fromTargetPosition,
        out Vector3 toTargetPosition
    )
    {
        // No offset is applied, here or in ReadTransforms, so this property must start at word 0
        // of the buffer.
        fromTargetPosition = Position(fromBuffer.Words);
        toTargetPosition = Position(toBuffer.Words);
    }

    /// <summary>Position without the residual, and the look angles, for the transform-only proxy mode.</summary>
    public static void ReadTransforms(
        NetworkBehaviourBuffer fromBuffer,
        NetworkBehaviourBuffer toBuffer,
        out Vector3 fromTargetPosition,
        out Vector3 toTargetPosition,
        out float fromLookPitch,
        out float toLookPitch,
        out float fromLookYaw,
        out float toLookYaw
    )
    {
        var f = fromBuffer.Words;
        var t = toBuffer.Words;
        fromTargetPosition = new Vector3(F(f[2]), F(f[3]), F(f[4]));
        toTargetPosition = new Vector3(F(t[2]), F(t[3]), F(t[4]));
        fromLookPitch = F(f[Pitch]);
        toLookPitch = F(t[Pitch]);
        fromLookYaw = F(f[Yaw]);
        toLookYaw = F(t[Yaw]);
    }
}
