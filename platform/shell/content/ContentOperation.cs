using System.Collections;
using System.Runtime.CompilerServices;
using Tellimo.Engine;

namespace TellimoSDK.Scripts.AddressableManager;

public enum AsyncOperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// A content operation in progress: wait for it with <c>yield return handle</c> in a routine or with
/// <c>await handle</c>, then read <see cref="Status"/> and <see cref="Result"/>.
/// </summary>
public sealed class ContentOperation : IEnumerator
{
    readonly TaskCompletionSource<Entity?> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ContentOperation(string key, bool valid = true)
    {
        Key = key;
        IsValid = valid;
    }

    /// <summary>The handle given when there was nothing to start.</summary>
    public static ContentOperation Empty()
    {
        var op = new ContentOperation("", valid: false);
        op.Finish(AsyncOperationStatus.None, null, null);
        return op;
    }

    public string Key { get; }

    /// <summary>False for the empty handle.</summary>
    public bool IsValid { get; }

    public bool IsDone { get; private set; }

    public AsyncOperationStatus Status { get; private set; }

    /// <summary>The created object, once succeeded.</summary>
    public Entity? Result { get; private set; }

    public string? Error { get; private set; }

    public Task<Entity?> Task => done.Task;

    public TaskAwaiter<Entity?> GetAwaiter() => done.Task.GetAwaiter();

    internal void Finish(AsyncOperationStatus status, Entity? result, string? error)
    {
        Status = status;
        Result = result;
        Error = error;
        IsDone = true;
        done.TrySetResult(result);
    }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset() { }
}
