namespace Tellimo.Shooter.Framework;

/// <summary>Command-line lookups and the folder for diagnostic files.</summary>
public static class ApplicationUtility
{
    static IReadOnlyList<string>? arguments;

    static ApplicationUtility() => Tellimo.Engine.StaticState.Register(() => arguments = null);

    /// <summary>
    /// The arguments the shooter reads, the program's path first. The desktop host sets them from its pass-through
    /// switches before anything reads <see cref="ApplicationSettings"/>; by default they are the process's own.
    /// </summary>
    public static IReadOnlyList<string> Arguments
    {
        get => arguments ??= Environment.GetCommandLineArgs();
        set => arguments = value;
    }

    /// <summary>The "-dataPath" folder, else the folder that holds the program's folder.</summary>
    public static string DataPath =>
        GetCommandLineArgument("-dataPath", out string path) ? path : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, ".."));

    public static bool HasCommandLineArgument(string name)
    {
        foreach (var a in Arguments)
            if (string.Equals(a, name, StringComparison.Ordinal))
                return true;
        return false;
    }

    public static bool GetCommandLineArgument(string name, out string value)
    {
        var args = Arguments;
        for (var i = 0; i < args.Count - 1; i++)
            if (string.Equals(args[i], name, StringComparison.Ordinal))
            {
                value = args[i + 1];
                return true;
            }
        value = "";
        return false;
    }

    /// <summary>The first occurrence whose value is a whole number; occurrences that are not are skipped.</summary>
    public static bool GetCommandLineArgument(string name, out int value)
    {
        var args = Arguments;
        for (var i = 0; i < args.Count - 1; i++)
            if (
                string.Equals(args[i], name, StringComparison.Ordinal)
                && int.TryParse(
                    args[i + 1],
                    System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out value
                )
            )
                return true;
        value = 0;
        return false;
    }

    public static string GetFilePath(string fileName) => Path.Combine(DataPath, fileName);
}
