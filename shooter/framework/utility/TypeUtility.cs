using System.Globalization;
using System.Reflection;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>A diagnostic: the sorted full names of every type of chosen code modules, one per line, in a text file.</summary>
public static class TypeUtility
{
    /// <summary>The game's own module, then those of the simulation framework's log, session, runner and address types.</summary>
    public static List<Assembly> GetDefaultAssemblies() =>
        [
            typeof(Global).Assembly,
            typeof(Tellimo.Engine.Log).Assembly,
            typeof(SessionInfo).Assembly,
            typeof(NetworkRunner).Assembly,
            typeof(System.Net.IPEndPoint).Assembly,
        ];

    /// <summary>Writes "Types_" + the local time + ".txt" in the data folder and returns its path.</summary>
    public static string DumpTypes(IReadOnlyList<Assembly>? assemblies = null)
    {
        assemblies ??= [typeof(Global).Assembly];
        var names = new List<string>(4096);
        foreach (var assembly in assemblies)
        foreach (var type in assembly.GetTypes())
            names.Add(type.FullName ?? "");
        names.Sort(StringComparer.Ordinal);
        var path = ApplicationUtility.GetFilePath(
            string.Format(CultureInfo.InvariantCulture, "Types_{0:yyyy-MM-dd-HH-mm-ss}.txt", DateTime.Now)
        );
        var recorder = new StatsRecorder();
        recorder.Initialize(path, 1);
        try
        {
            foreach (var name in names)
            {
                recorder.Add(name);
                recorder.Write();
            }
        }
        finally
        {
            recorder.Deinitialize();
        }
        return path;
    }
}
