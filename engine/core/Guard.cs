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
