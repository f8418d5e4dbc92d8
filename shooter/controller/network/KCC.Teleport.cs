using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

// The input authority asks the state authority to place its character; the result reaches every peer through the
// state words. The framework checks the sender and the finiteness of every float before the body runs.
public sealed partial class KCC
{
    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void TeleportRPC(Vector3 position, float lookPitch, float lookYaw, RpcInfo info = default);

    void OnTeleportRPC(Vector3 position, float lookPitch, float lookYaw, RpcInfo info)
    {
        if (!Settings.AllowClientTeleports)
        {
            const string refused = "KCCSettings.AllowClientTeleports must be enabled to use KCC.TeleportRPC().";
            if (info.IsInvokeLocal)
                throw new InvalidOperationException(refused);
            LogError(refused);
            return;
        }
        KCCUtility.ClampLookRotationAngles(ref lookPitch, ref lookYaw);
        Teleport(_renderData, position, lookPitch, lookYaw);
        Teleport(_fixedData, position, lookPitch, lookYaw);
        SynchronizeTransform(_fixedData, true, true, false, false);
        // A request handled between ticks would have its flag cleared by the next move before the state is written,
        // and observers would slide across the jump: the state words take it now, teleport counter raised.
        if (!IsInFixedUpdate)
            WriteNetworkData();
    }

    static void Teleport(KCCData data, Vector3 position, float pitch, float yaw)
    {
        data.BasePosition = data.DesiredPosition = data.TargetPosition = position;
        data.HasTeleported = true;
        data.IsSteppingUp = false;
        data.IsSnappingToGround = false;
        data.LookPitch = pitch;
        data.LookYaw = yaw;
    }
}
