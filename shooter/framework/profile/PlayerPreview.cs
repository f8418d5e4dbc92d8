/*
 * Shows one agent model at a time under agentParent and turns that parent with the pointer.
 * ShowAgent destroys the old model and then clones the new one from the catalog's menu template.
 * OnUpdate reads touches when there are some and the mouse otherwise; both paths keep the last
 * pointer position and pass the horizontal change since then to RotateFromDeltaX. OnDisable clears
 * the drag state, so that a drag does not resume when the component is enabled again.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Outline;

namespace Tellimo.Shooter.Framework;

/// <summary>The menu's turntable: it shows the chosen agent's model and turns it as the player drags.</summary>
public sealed class PlayerPreview : Component
{
    public Transform? agentParent;
    public bool enableDragRotation = true;

    /// <summary>Degrees per pixel of horizontal pointer movement.</summary>
    public float rotationSensitivity = 0.2f;

    public bool invertHorizontal;

    string? _agentID;
    Entity? _agentInstance;
    OutlineBehaviour? _outline;
    bool _isDragging;
    /// <summary>
    /// The finger being followed, or -1 for none; the mouse path does not use it.
    /// </summary>
    int _dragPointerId = -1;
    Vector2 _lastPointerPosition;

    public string? AgentID => _agentID;

    public void ShowAgent(string? agentID, bool force = false)
    {
        if (!force && agentID == _agentID)
            return;
        ClearAgent();
        InstantiateAgent(agentID);
    }

    public void HideAgent() => ClearAgent();

    /// <summary>Outlines the shown model, or stops.</summary>
    public void ShowOutline(bool value)
    {
        // Null until OnStart has found one, so an earlier call has no effect.
        if (_outline is not null)
            _outline.Enabled = value;
    }

    public bool IsOutlined => _outline is { Enabled: true };

    void ClearAgent()
    {
        _agentID = null;
        if (_agentInstance is null)
            return;
        ShowOutline(false);
        _agentInstance.Destroy();
        _agentInstance = null;
    }

    void InstantiateAgent(string? agentID)
    {
        // An unknown id, or an agent without a menu template, leaves the turntable empty and
        // AgentID null, so the next ShowAgent with that id tries again.
        if (string.IsNullOrEmpty(agentID) || Global.Settings?.Agent.GetAgentSetup(agentID) is not { MenuAgentTemplate: { } make })
            return;
        _agentInstance = Cloning.Instantiate(make().Root, agentParent);
        _agentID = agentID;
    }

    // The turntable is wired in after the component is made, so its outline is looked for when it starts.
    protected override void OnStart()
    {
        _outline = Entity.GetComponentInChildren<OutlineBehaviour>(includeInactive: true);
        ShowOutline(false);
    }

    protected override void OnDisable()
    {
        _isDragging = false;
        _dragPointerId = -1;
    }

    protected override void OnUpdate()
    {
        if (!enableDragRotation || agentParent is null)
            return;
        if (Input.TouchCount > 0)
            TouchDrag();
        else
            MouseDrag();
    }

    void TouchDrag()
    {
        var touches = Input.Touches;
        if (!_isDragging)
        {
            // Only a touch that begins in this frame starts a drag; its position is stored, and
            // later frames measure the turn from there.
            foreach (var t in touches)
                if (t.Phase == TouchPhase.Began)
                {
                    _isDragging = true;
                    _dragPointerId = t.FingerId;
                    _lastPointerPosition = t.Position;
                    return;
                }
            return;
        }
        foreach (var t in touches)
        {
            if (t.FingerId != _dragPointerId)
                continue;
            if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                RotateFromDeltaX(t.Position.X - _lastPointerPosition.X);
                _lastPointerPosition = t.Position;
            }
            else if (t.Phase is TouchPhase.Canceled or TouchPhase.Ended)
                StopDrag();
            return;
        }
        // The followed finger is no longer among the touches, so its end was not seen; without
        // this, no new touch could start a drag while others remain.
        StopDrag();
    }

    void MouseDrag()
    {
        // Checked first: the press stores the starting point, so the first turn is not measured
        // from where the last drag ended.
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            _isDragging = true;
            _lastPointerPosition = Input.MousePosition;
        }
        else if (_isDragging && Input.GetMouseButton(MouseButton.Left))
        {
            RotateFromDeltaX(Input.MousePosition.X - _lastPointerPosition.X);
            _lastPointerPosition = Input.MousePosition;
        }
        else if (Input.GetMouseButtonUp(MouseButton.Left))
            _isDragging = false;
    }

    void StopDrag()
    {
        _isDragging = false;
        _dragPointerId = -1;
    }

    /// <summary>Turns the turntable about the world's up axis: 50 px to the right turns it 10 degrees to the left.</summary>
    public void RotateFromDeltaX(float deltaX)
    {
        if (MathF.Abs(deltaX) < 1e-5f || agentParent is null)
            return;
        var degrees = rotationSensitivity * (invertHorizontal ? deltaX : -deltaX);
        agentParent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180) * agentParent.Rotation;
    }
}
