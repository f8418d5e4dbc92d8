using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>
/// The provider that stands for one player's point of view: the player's and the camera's pose, refreshed every
/// tick, read by shapes and conditional providers. It is the root from which that player's providers are gathered,
/// and it is never global.
/// </summary>
[ExecutionPriority(19000)]
public partial class PlayerInterestView : InterestProvider
{
    public Vector3 PlayerPosition { get; set; }
    public Quaternion PlayerRotation { get; set; } = Quaternion.Identity;
    public Vector3 PlayerDirection { get; set; } = Vector3.UnitZ;
    public Vector3 CameraPosition { get; set; }
    public Quaternion CameraRotation { get; set; } = Quaternion.Identity;
    public Vector3 CameraDirection { get; set; } = Vector3.UnitZ;

    PlayerRef _player;
    Transform? _playerTransform;
    Transform? _cameraTransform;

    // A camera given as a pose rather than a transform is kept as an offset from the body, and follows it.
    bool _cameraIsOffset;
    Vector3 _cameraLocalPosition;
    Quaternion _cameraLocalRotation = Quaternion.Identity;

    public PlayerRef Player => _player;

    public Transform? PlayerTransform => _playerTransform;

    public Transform? CameraTransform => _cameraTransform;

    protected virtual void OnViewSpawned() { }

    protected virtual void OnViewDespawned(NetworkRunner runner, bool hasState) { }

    protected virtual void OnViewFixedUpdateNetwork() { }

    protected virtual void OnViewRender() { }

    /// <summary>Takes the body and camera transforms and refreshes the pose at once.</summary>
    public void SetPlayerInfo(Transform? playerTransform, Transform? cameraTransform)
    {
        _playerTransform = playerTransform;
        _cameraTransform = cameraTransform;
        _cameraIsOffset = false;
        UpdatePlayerInfo();
    }

    /// <summary>
    /// Takes the body and the camera's world pose at once: the camera keeps its place relative to the body until set
    /// again, reading what a child transform of the body placed there would.
    /// </summary>
    public void SetPlayerInfo(Transform playerTransform, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        _playerTransform = playerTransform;
        _cameraTransform = null;
        _cameraIsOffset = true;
        playerTransform.WorldToChild(cameraPosition, cameraRotation, out _cameraLocalPosition, out _cameraLocalRotation);
        UpdatePlayerInfo();
    }

    void UpdatePlayerInfo()
    {
        var body = _playerTransform.IsAlive() ? _playerTransform : Transform;
        var camera = _cameraTransform.IsAlive() ? _cameraTransform : body;
        PlayerPosition = body.Position;
        PlayerRotation = body.Rotation;
        PlayerDirection = Vector3.Transform(Vector3.UnitZ, PlayerRotation);
        if (_cameraIsOffset && ReferenceEquals(body, _playerTransform))
        {
            body.ChildToWorld(_cameraLocalPosition, _cameraLocalRotation, out var position, out var rotation);
            CameraPosition = position;
            CameraRotation = rotation;
            CameraDirection = Vector3.Transform(Vector3.UnitZ, rotation);
        }
        else if (ReferenceEquals(camera, body))
        {
            CameraPosition = PlayerPosition;
            CameraRotation = PlayerRotation;
            CameraDirection = PlayerDirection;
        }
        else
        {
            CameraPosition = camera.Position;
            CameraRotation = camera.Rotation;
            CameraDirection = Vector3.Transform(Vector3.UnitZ, CameraRotation);
        }
    }

    protected override void OnSpawned()
    {
        _player = Object!.InputAuthority;
        UpdatePlayerInfo();
        if (IsGlobal)
        {
            Log.Warning($"IsGlobal is enabled on {GetType().Name} ({Entity.Name}). This is not allowed and will be disabled.");
            IsGlobal = false;
        }
        OnViewSpawned();
        Runner.GetGlobalInterestManager()?.RegisterPlayerView(this);
    }

    protected override void OnFixedUpdateNetwork()
    {
        _player = Object!.InputAuthority;
        UpdatePlayerInfo();
        OnViewFixedUpdateNetwork();
    }

    protected override void OnRender()
    {
        if (Object?.IsInSimulation != true)
        {
            _player = Object!.InputAuthority;
            UpdatePlayerInfo();
        }
        OnViewRender();
    }

    protected override void OnDespawned(NetworkRunner runner, bool hasState)
    {
        runner.GetGlobalInterestManager()?.UnregisterPlayerView(this);
        OnViewDespawned(runner, hasState);
        _player = PlayerRef.None;
        _playerTransform = null;
        _cameraTransform = null;
        _cameraIsOffset = false;
    }
}
