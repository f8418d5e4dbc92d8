namespace Tellimo.Login.Session;

/// <summary>The outcome of one harness REST call: data, or an error text.</summary>
public readonly record struct ServiceResult<T>
{
    public bool Success { get; private init; }
    public T? Data { get; private init; }
    public string? Error { get; private init; }

    /// <summary>The call failed without any answer from the service: refused, unresolved or timed out.</summary>
    public bool Unreachable { get; init; }

    public static ServiceResult<T> FromSuccess(T? data) => new() { Success = true, Data = data };

    public static ServiceResult<T> FromError(string? error) => new() { Success = false, Error = error };

    public void Deconstruct(out bool success, out T? data, out string? error)
    {
        success = Success;
        data = Data;
        error = Error;
    }
}
