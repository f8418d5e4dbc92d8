/*
 * Shares fixed names and versions; NativeBridge loads SCENE_BOOT when a leaving player has no
 * desktop return to use.
 */
namespace Tellimo.SDK;

public static class SDKConstants
{
    public const string BUILD_VERSION = "1.0.0";
    public const string SDK_VERSION = "1.0.0";
    public const string NAKAMA_CONNECTOR_NAME = "NakamaConnector";
    public const string SCENE_BOOT = "Boot";
    public const string SCENE_BOOTSIMULATOR = "BootSimulator";
    public const string SCENE_MATCHMAKING = "MatchMaking-Scene";
}
