namespace Tellimo.Engine;

/// <summary>Runs game callbacks so that one that throws is logged and the frame goes on.</summary>
internal static class Guard
{
    public static void Run<T>(T target, Action<T> action, string callback)
        where T : Component
    {
        try
        {
            action(target);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{target.GetType().Name}] {callback} failed on '{SafeName(target)}'");
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on <paramref name="state"/>; the log line is made only if it throws, so a
    /// static action and context cost nothing on a frame where nothing fails.
    /// </summary>
    public static void Run<T>(T state, Action<T> action, Func<T, string> context)
    {
        try
        {
            action(state);
        }
        catch (Exception e)
        {
            Log.Exception(e, context(state));
        }
    }

    public static void Run(Action action, string context)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }

    static string SafeName(Component c) => c.Entity?.Name ?? "?";
}
