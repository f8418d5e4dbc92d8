using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The scene's camera, listener and camera shake. In a match only the peer with local input sees and hears through
/// them, and a dedicated server may stop rendering altogether.
/// </summary>
public sealed class SceneCamera : SceneService
{
    public Camera? _camera;
    public AudioListener? _audioListener;
    public ShakeEffect? _shakeEffect;
    LayerMask _cameraCullingMask = LayerMask.Everything;

    /// <summary>Whether the camera renders anything.</summary>
    public bool EnableCamera { get; set; } = true;

    public Camera? Camera => _camera;

    public ShakeEffect? ShakeEffect => _shakeEffect;

    protected override void OnInitialize()
    {
        Context.Camera = this;
        if (_camera is not null)
            _cameraCullingMask = _camera.CullingMask;
    }

    protected override void OnTick()
    {
        if (Scene is not Tellimo.Shooter.UI.Gameplay)
            return;
        var hasInput = Context.HasInput;
        if (_audioListener is not null)
            _audioListener.Enabled = hasInput;
        if (_camera is null)
            return;
        // A dedicated server without a window has nobody to show the match to: it builds no picture at all.
        _camera.Enabled = hasInput && !(Application.IsHeadless && Context.Runner is { Mode: Netcode.GameMode.Server });
        _camera.CullingMask = EnableCamera ? _cameraCullingMask : LayerMask.Nothing;
    }
}
