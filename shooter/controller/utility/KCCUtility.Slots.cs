using System.Runtime.InteropServices;

namespace Tellimo.Shooter.Controller;

public static partial class KCCUtility
{
    /// <summary>
    /// The whole of a scratch array the controller made itself, as a span to fill. Such an array is exactly of its
    /// element type, so any element stored fits it: the span skips the check an array store makes of each element's
    /// type against the array's. Only for arrays created as <typeparamref name="T"/>[], never for one passed in.
    /// </summary>
    internal static Span<T> OwnSlots<T>(T[] array)
        where T : class? => MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(array), array.Length);
}
