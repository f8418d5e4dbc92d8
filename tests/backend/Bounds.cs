namespace Tellimo.Backend.Tests;

/// <summary>Every test against a running backend fails, rather than hangs, past this.</summary>
static class Bounds
{
    public const int RealBackendTestMs = 180_000;
}
