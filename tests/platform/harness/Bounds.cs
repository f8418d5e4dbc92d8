namespace Tellimo.Platform.Tests.Harness;

/// <summary>Every test that plays against a real backend fails, rather than hangs, past this.</summary>
static class Bounds
{
    public const int RealBackendTestMs = 180_000;
}
