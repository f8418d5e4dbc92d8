using Tellimo.Engine;

namespace Tellimo.Netcode;

/// <summary>Runs a callback of game code; a throw is logged and the runner goes on.</summary>
internal static class Safe
{
    public static void Run(Action? action, string what)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    /// <summary>The same without a closure: the state travels by value.</summary>
    public static void Run<T>(T state, Action<T> action, string what)
    {
        try
        {
            action(state);
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    /// <summary>A behaviour's callback: the log names its type, and the text is only built when it throws.</summary>
    public static void Call<T>(NetworkBehaviour b, T state, Action<T> action, string what)
    {
        try
        {
            action(state);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{b.GetType().Name}] {what} failed");
        }
    }
}
