using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>One row of a <see cref="UIListBase{TListItem, RContent}"/>: the content its owner fills, and its selected look.</summary>
public abstract class UIListItemBase<T> : Component
    where T : class
{
    /// <summary>The row's index in its list, for its whole life.</summary>
    public int ID;

    public event Action<int>? Clicked;

    /// <summary>Makes the row clickable; a row without one is not selectable by the user.</summary>
    public Button? _button;
    public T _content = null!;

    /// <summary>Shown while the row is selected, and while it is not.</summary>
    public CanvasGroup? _selectedGroup,
        _deselectedGroup;

    /// <summary>Told the selected state through its flag <see cref="_selectedAnimatorParameter"/>.</summary>
    public Tellimo.Engine.Animation.Animator? _animator;
    public string _selectedAnimatorParameter = "IsSelected";

    bool _isSelected;

    public T Content => _content;

    public bool IsSelectable => _button is not null;

    public bool IsSelected
    {
        get => _isSelected;
        set => SetIsSelected(value, force: false);
    }

    public bool IsInteractable
    {
        get => _button is { Interactable: true };
        set
        {
            if (_button is not null)
                _button.Interactable = value;
        }
    }

    protected override void OnCreate() => SetIsSelected(false, force: true);

    // A row laid out by code gets its references after it was created: the look and the click are wired once they
    // are all there.
    protected override void OnStart()
    {
        SetIsSelected(_isSelected, force: true);
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        Clicked = null;
        _button?.OnClick.RemoveListener(OnClick);
    }

    public void SetIsSelected(bool value, bool force)
    {
        if (!force && value == _isSelected)
            return;
        _isSelected = value;
        SetVisibility(_selectedGroup, value);
        SetVisibility(_deselectedGroup, !value);
        UpdateAnimator();
    }

    public void UpdateAnimator()
    {
        if (_animator is not null && !string.IsNullOrEmpty(_selectedAnimatorParameter))
            _animator.SetBool(_selectedAnimatorParameter, _isSelected);
    }

    public void OnClick() => Clicked?.Invoke(ID);

    static void SetVisibility(CanvasGroup? group, bool visible)
    {
        if (group is null)
            return;
        group.Alpha = visible ? 1 : 0;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }
}
