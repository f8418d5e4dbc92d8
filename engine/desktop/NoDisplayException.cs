namespace Tellimo.Engine.Desktop;

/// <summary>There is no display to open a window on. The app prints the message as one line and exits with code 2.</summary>
public sealed class NoDisplayException(string message = NoDisplayException.DefaultMessage) : Exception(message)
{
    public const string DefaultMessage = "No display found: set DISPLAY, or run with --headless.";

    public const int ExitCode = 2;
}
