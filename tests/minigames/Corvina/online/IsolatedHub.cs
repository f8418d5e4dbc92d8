using System.Reflection;
using System.Runtime.Loader;

namespace Tellimo.Corvina.Tests.Online;

/// <summary>
/// A load context holding its own copy of every assembly of the hub (the engine, the platform, the games), so a hub
/// run in it has its own singletons, input and sessions. The framework itself stays shared.
/// </summary>
sealed class IsolatedHub(string name) : AssemblyLoadContext(name)
{
    static readonly string Folder = AppContext.BaseDirectory;

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        var path = Path.Combine(Folder, assemblyName.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }

    /// <summary>Runs <see cref="OnlineHub.Play"/> inside this context.</summary>
    public string Play(params object[] arguments)
    {
        var assembly = LoadFromAssemblyPath(typeof(OnlineHub).Assembly.Location);
        var play = assembly.GetType(typeof(OnlineHub).FullName!)!.GetMethod(nameof(OnlineHub.Play))!;
        try
        {
            return (string)play.Invoke(null, arguments)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }
}
