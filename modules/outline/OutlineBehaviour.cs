using Tellimo.Engine;

namespace Tellimo.Modules.Outline;

/// <summary>
/// Outlines its object while enabled: registers it with the outline feature in the pass its settings name, and
/// follows pass changes frame by frame. Width, colour and intensity are read live by the pass.
/// </summary>
public sealed class OutlineBehaviour : Component
{
    /// <summary>A pass value that names no point.</summary>
    public const ERenderPassEvent InvalidPass = (ERenderPassEvent)999;

    // No initialiser: an instance copied from a template starts from the template's settings and copies them at creation.
    OutlineSettings? _settings;
    bool _isRegistered;
    ERenderPassEvent _registeredPass = InvalidPass;

    public OutlineSettings Settings
    {
        get => _settings ??= new OutlineSettings();
        set => _settings = value;
    }

    public bool IsRegistered => _isRegistered;

    protected override void OnCreate() => _settings = Settings.Copy();

    protected override void OnEnable() => Refresh(true);

    protected override void OnUpdate() => Refresh(Enabled);

    protected override void OnDisable() => UnregisterObject();

    protected override void OnDestroy() => UnregisterObject();

    /// <summary>Registers the object from scratch: its renderers are collected again.</summary>
    public void Refresh()
    {
        UnregisterObject();
        Refresh(Enabled);
    }

    public void Refresh(bool isEnabled)
    {
        if (_isRegistered)
        {
            if (!isEnabled)
                UnregisterObject();
            else if (_registeredPass != Settings.Pass)
            {
                UnregisterObject();
                RegisterObject();
            }
        }
        else if (isEnabled)
            RegisterObject();
    }

    public void RegisterObject()
    {
        if (_isRegistered || !OutlineFeature.RegisterObject(Entity, Settings))
            return;
        _isRegistered = true;
        _registeredPass = Settings.Pass;
    }

    public void UnregisterObject()
    {
        if (!_isRegistered)
            return;
        OutlineFeature.UnregisterObject(Entity);
        _isRegistered = false;
        _registeredPass = InvalidPass;
    }
}

/// <summary>Keeps this object and everything below it out of outlines collected from a parent.</summary>
public sealed class IgnoreOutline : Component;
