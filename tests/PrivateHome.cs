using System.Runtime.CompilerServices;

namespace Tellimo.Tests;

/// <summary>
/// Every test process has user folders of its own, empty as on a new install and removed when it ends. A store with
/// no home folder (the secrets, a window's preferences, caches) goes to the operating system's places, which would
/// otherwise be those of whoever runs the suite, shared with the test processes running beside it and holding what
/// earlier runs left there. Headless engines with no home still keep their preferences in memory.
/// </summary>
static class PrivateHome
{
    [ModuleInitializer]
    internal static void Make()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var root = Directory.CreateTempSubdirectory("tellimo-tests-").FullName;
        foreach (var (variable, folder) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache") })
            Environment.SetEnvironmentVariable(variable, Directory.CreateDirectory(Path.Combine(root, folder)).FullName);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
