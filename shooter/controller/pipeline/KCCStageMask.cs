namespace Tellimo.Shooter.Controller;

/// <summary>
/// Hands out the bits of the stage masks: each stage interface takes one the first time it runs in the process. Past
/// 64 stage interfaces a stage gets none, and its processors are asked by a type test at each run.
/// </summary>
static class KCCStageBits
{
    static int _taken;

    internal static ulong Take()
    {
        var index = Interlocked.Increment(ref _taken) - 1;
        return index < 64 ? 1UL << index : 0;
    }
}

/// <summary>The mask bit of <typeparamref name="TStage"/>, or 0 when the bits ran out.</summary>
static class KCCStageBit<TStage>
{
    internal static readonly ulong Bit = KCCStageBits.Take();
}

/// <summary>
/// What the controller knows of one cached processor's stages: for each stage bit, whether it was asked yet and what
/// the answer was. A processor's type never changes, so the answer holds for as long as the processor keeps its slot.
/// </summary>
struct KCCStageMask
{
    public IKCCProcessor? Owner;
    public ulong Asked;
    public ulong Implements;

    /// <summary>Whether <paramref name="processor"/>, this slot's owner, implements <typeparamref name="TStage"/>.</summary>
    public bool Has<TStage>(IKCCProcessor processor, ulong bit)
    {
        if (bit == 0)
            return processor is TStage;
        if ((Asked & bit) == 0)
        {
            Asked |= bit;
            if (processor is TStage)
                Implements |= bit;
        }
        return (Implements & bit) != 0;
    }
}
