/*
 * Lays the marked fields of the tree's objects and the values of the property providers out as one
 * run of networked words, and copies or interpolates them through it. BuildLayout must run first;
 * it fixes the order, fields before providers, and the word count. WriteProperties, ReadProperties
 * and InterpolateProperties then walk that same order, each keeping a running position instead of
 * stored offsets, so a change of order in one has to be made in the others too.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tellimo.Modules.Animation;

public partial class AnimationController
{
    /// <summary>A reference to one marked field inside its object, built once per field type.</summary>
    public delegate ref byte FieldReference(object target);

    /// <summary>The marked fields of one object of the tree, in word order.</summary>
    public sealed class AnimationProperiesInfo
    {
        public int Count;
        public object Target = null!;
        /// <summary>
        /// The four arrays run in parallel: index f means the same field in each. Sizes counts
        /// bytes, WordCounts the whole words that hold them.
        /// </summary>
        public int[] WordCounts = [];
        public int[] Sizes = [];
        public FieldReference[] Fields = [];
        public InterpolationDelegate?[] InterpolationDelegates = [];
    }

    /// <summary>
    /// Shared by all controllers and keyed by field, so the lock in AccessorOf guards it. An
    /// accessor takes its object as an argument, which lets one serve every instance.
    /// </summary>
    static readonly Dictionary<FieldInfo, (FieldReference Reference, int Size)> fieldAccessors = [];

    AnimationProperiesInfo[]? _animationProperties;
    IAnimationPropertyProvider[]? _animationPropertyProviders;
    int _wordCount;

    public IReadOnlyList<IAnimationPropertyProvider> AnimationPropertyProviders => _animationPropertyProviders ?? [];

    /// <summary>Words of the animation data; the same on every peer for the same tree.</summary>
    public int AnimationWordCount => _wordCount;

    /// <summary>
    /// Called at the end of EnsureCreated, once the layers are initialized and the states numbered,
    /// because VisitTree walks the finished tree.
    /// </summary>
    void BuildLayout()
    {
        if (_animationProperties is null)
        {
            var infos = new List<AnimationProperiesInfo>();
            VisitTree(o =>
            {
                // An object without marked fields gets no entry and takes up no words.
                if (MarkedFieldsOf(o) is { } info)
                    infos.Add(info);
            });
            _animationProperties = [.. infos];
        }
        if (_animationPropertyProviders is null)
        {
            var providers = new List<IAnimationPropertyProvider>
            {
                new AnimationTimeProvider(),
                new AnimationWeightProvider(),
                new AnimationFadingProvider(),
                new AnimationClipIDProvider(),
                new AnimationWeightsProvider(),
            };
            AddAnimationPropertyProviders(providers);
            // Every provider is initialized before the sum below asks for its WordCount.
            foreach (var p in providers)
                p.Initialize(this);
            _animationPropertyProviders = [.. providers];
        }
        // Fields of 4, 1 and 12 bytes take 1 + 1 + 3 = 5 words; providers that need 3 more bring
        // _wordCount to 8.
        var marked = 0;
        foreach (var info in _animationProperties)
        foreach (var w in info.WordCounts)
            marked += w;
        _wordCount = marked;
        foreach (var p in _animationPropertyProviders)
            _wordCount += p.WordCount;
        foreach (var p in _animationPropertyProviders)
            (p as IListedWrites)?.UseWriteList(this);
    }

    /// <summary>
    /// With both arrays null, writing, reading and interpolating return at their first check. The
    /// field accessors stay, since they depend on types and not on this controller.
    /// </summary>
    void DeinitializeProperties()
    {
        if (_animationPropertyProviders is not null)
            foreach (var p in _animationPropertyProviders)
                p.Deinitialize();
        _animationPropertyProviders = null;
        _animationProperties = null;
        _wordCount = 0;
    }

    /// <summary>
    /// The fields marked <see cref="AnimationPropertyAttribute"/>: those of the object's own class in declaration
    /// order, then those its base classes declare (a base class's private fields are not seen).
    /// </summary>
    static AnimationProperiesInfo? MarkedFieldsOf(object target)
    {
        var wordCounts = new List<int>();
        var sizes = new List<int>();
        var fields = new List<FieldReference>();
        var delegates = new List<InterpolationDelegate?>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = target.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            var declared = type.GetFields(Declared);
            // Reflection promises no order for GetFields. Sorting by metadata token gives a fixed
            // one, which peers need to agree on what each word means.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (field.GetCustomAttribute<AnimationPropertyAttribute>(inherit: false) is not { } attribute)
                    continue;
                if (type != target.GetType() && field.IsPrivate)
                    continue;
                var (reference, size) = AccessorOf(field);
                // Rounds up to whole words: 1 byte takes 1 word, 12 bytes take 3, 13 bytes take 4.
                wordCounts.Add((size + 3) / 4);
                sizes.Add(size);
                fields.Add(reference);
                // Bound to this one target, unlike the shared accessor. A null entry makes
                // InterpolateProperties leave the field as it is.
                delegates.Add(attribute.InterpolationDelegate is { } name ? BindInterpolation(target, name) : null);
            }
        }
        if (fields.Count == 0)
            return null;
        return new AnimationProperiesInfo
        {
            Count = fields.Count,
            Target = target,
            WordCounts = [.. wordCounts],
            Sizes = [.. sizes],
            Fields = [.. fields],
            InterpolationDelegates = [.. delegates],
        };
    }

    static (FieldReference, int) AccessorOf(FieldInfo field)
    {
        // Raw bytes of a reference would be meaningless on another peer; so would a struct that holds one.
        if (!field.FieldType.IsValueType || IsOrContainsReferences(field.FieldType))
            throw new NotSupportedException(field.FieldType.FullName);
        // Held over both look-up and creation, so two threads can't build an accessor for the same
        // field twice.
        lock (fieldAccessors)
        {
            if (fieldAccessors.TryGetValue(field, out var known))
                return known;
            var method = new DynamicMethod(
                "Field_" + field.Name,
                typeof(byte).MakeByRefType(),
                [typeof(object)],
                field.DeclaringType!.Module,
                skipVisibility: true
            );
            // The emitted method casts its argument to the declaring class and returns the address
            // of the field, so a write through it changes the object itself. It is typed as a byte
            // reference whatever the field holds; only the size stored beside it tells how far it
            // may be read.
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, field.DeclaringType);
            il.Emit(OpCodes.Ldflda, field);
            il.Emit(OpCodes.Ret);
            // The field type is known only at run time, so the generic method is closed and
            // invoked by reflection. The size includes the padding inside a struct.
            var size = (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(field.FieldType).Invoke(null, null)!;
            var made = (method.CreateDelegate<FieldReference>(), size);
            fieldAccessors[field] = made;
            return made;
        }
    }

    static bool IsOrContainsReferences(Type type) =>
        (bool)
            typeof(RuntimeHelpers)
                .GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
                .MakeGenericMethod(type)
                .Invoke(null, null)!;

    /// <summary>
    /// Searches from the object's own class upwards and takes the nearest declaration. As each
    /// class is asked for its own methods, a private method of a base class is found too.
    /// </summary>
    static InterpolationDelegate BindInterpolation(object target, string name)
    {
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? method = null;
        for (var type = target.GetType(); type is not null && method is null; type = type.BaseType)
            method = type.GetMethod(name, Any);
        if (method is null)
            throw new ArgumentException("Missing interpolation method " + name + "!");
        // A signature that doesn't fit gives null instead of throwing, and null becomes the
        // exception that names the method.
        return Delegate.CreateDelegate(typeof(InterpolationDelegate), target, method, throwOnBindFailure: false) as InterpolationDelegate
            ?? throw new ArgumentException("Couldn't create delegate for interpolation method " + name + "!");
    }

    /// <summary>
    /// The animation words follow the first NetworkedWordCount words of the behaviour's state.
    /// </summary>
    Span<int> AnimationWords => StateWords.Slice(NetworkedWordCount, _wordCount);

    /// <summary>Copies every animation value into the words of the current tick.</summary>
    public void WriteProperties()
    {
        if (_animationProperties is null || _animationPropertyProviders is null || Object is not { IsValid: true })
            return;
        var info = new AnimationReadWriteInfo(AnimationWords);
        foreach (var p in _animationProperties)
            for (var f = 0; f < p.Count; f++)
            {
                var words = MemoryMarshal.AsBytes(info.Take(p.WordCounts[f]));
                // Cleared first because a value may not fill its last word: a 1-byte field leaves
                // 3 bytes that would otherwise keep what they held.
                words.Clear();
                MemoryMarshal.CreateReadOnlySpan(ref p.Fields[f](p.Target), p.Sizes[f]).CopyTo(words);
            }
        foreach (var provider in _animationPropertyProviders)
            provider.Write(ref info);
        // Comes after the providers, since it takes entries off the list of what a write has to
        // visit.
        ForgetWritten();
    }

    /// <summary>Copies the words of the current tick back into the objects; interpolated values are left alone.</summary>
    public void ReadProperties()
    {
        if (_animationProperties is null || _animationPropertyProviders is null || Object is not { IsValid: true })
            return;
        var info = new AnimationReadWriteInfo(AnimationWords);
        foreach (var p in _animationProperties)
            for (var f = 0; f < p.Count; f++)
            {
                var words = MemoryMarshal.AsBytes(info.Take(p.WordCounts[f]));
                // Copies the field's exact size and not the whole words, as the padding bytes
                // would run over whatever lies behind the field. The bytes go straight into the
                // field, so no property setter runs.
                words[..p.Sizes[f]].CopyTo(MemoryMarshal.CreateSpan(ref p.Fields[f](p.Target), p.Sizes[f]));
            }
        foreach (var provider in _animationPropertyProviders)
            provider.Read(ref info);
    }

    /// <summary>Sets every interpolated value from the framework's two snapshots; without them, values keep their last.</summary>
    void InterpolateProperties()
    {
        if (_animationProperties is null || _animationPropertyProviders is null)
            return;
        if (!TryGetSnapshotsBuffers(out var from, out var to, out var alpha))
            return;
        // Both buffers are indexed from the behaviour's first word, hence the start at
        // NetworkedWordCount. If that is 10 and two fields take 1 and 3 words, they are read at 10
        // and 11 and the providers start at 14.
        var info = new AnimationInterpolationInfo
        {
            FromBuffer = from,
            ToBuffer = to,
            Offset = NetworkedWordCount,
            Alpha = alpha,
        };
        foreach (var p in _animationProperties)
            for (var f = 0; f < p.Count; f++)
            {
                if (p.InterpolationDelegates[f] is { } interpolate)
                {
                    // A copy, so that no method can shift the positions of the values after it.
                    var copy = info;
                    interpolate(ref copy);
                }
                // Moves on for fields without an interpolation method too, as their words are
                // still in the buffers.
                info.Offset += p.WordCounts[f];
            }
        // Here the position is passed by reference and nothing in this loop moves it, so each
        // provider has to advance Offset past its own words.
        foreach (var provider in _animationPropertyProviders)
            provider.Interpolate(ref info);
    }
}
