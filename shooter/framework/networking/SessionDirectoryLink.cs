using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>Where the shooter lists and finds sessions: the backend's session directory.</summary>
public static class SessionDirectoryLink
{
    static ISessionDirectory? directory;

    static SessionDirectoryLink() => StaticState.Register(() => directory = null);

    /// <summary>The backend's address; the desktop host sets it before the first scene.</summary>
    public static Uri? BaseUrl { get; set; }

    /// <summary>The directory in use; a test may hand in its own.</summary>
    public static ISessionDirectory? Directory
    {
        get => directory ??= BaseUrl is null ? null : new HttpSessionDirectory(BaseUrl);
        set => directory = value;
    }
}
