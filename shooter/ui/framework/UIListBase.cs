using Tellimo.Engine;

namespace Tellimo.Shooter.UI;

/// <summary>
/// A list of rows cloned from one template row laid out in the scene (the template is row 0). Rows are kept for
/// reuse; those past the count are only hidden. The owner keeps the data, says how many rows there are and fills row
/// i when <see cref="UpdateContent"/> asks. Single selection; clicking the selected row may deselect it.
/// </summary>
public abstract class UIListBase<TListItem, RContent> : Component
    where TListItem : UIListItemBase<RContent>
    where RContent : class
{
    public event Action<int, RContent>? UpdateContent;
    public event Action<int>? SelectionChanged;

    public bool _allowSelection = true;

    /// <summary>Whether the list may have no selection while it has rows.</summary>
    public bool _allowDeselection = true;
    public TListItem? _itemInstance;

    readonly List<TListItem> _items = new(32);
    int _dataCount;
    int _selection = -1;

    /// <summary>Written without notification; a row at or past the count is ignored and a negative value clears.</summary>
    public int Selection
    {
        get => _selection;
        set => SetSelection(value, notify: false, force: false);
    }

    public int Count => _dataCount;

    internal IReadOnlyList<TListItem> Items => _items;

    /// <summary>An unfilled list shows nothing (checked once every reference is wired).</summary>
    protected override void OnStart()
    {
        if (_dataCount == 0)
            _itemInstance?.Entity.SetActive(false);
    }

    /// <summary>Shows <paramref name="dataCount"/> rows, refills every one and repairs the selection.</summary>
    public void Refresh(int dataCount, bool notifySelection = true)
    {
        _dataCount = dataCount;
        UpdateItems();
        int chosen;
        var notify = false;
        if (_selection >= _dataCount)
        {
            chosen = _dataCount <= 0 || _allowDeselection ? -1 : 0;
            notify = notifySelection;
        }
        else if (_selection >= 0 || _dataCount <= 0 || _allowDeselection)
            chosen = _selection;
        else
        {
            chosen = 0;
            notify = notifySelection;
        }
        SetSelection(chosen, notify, force: true);
    }

    /// <summary>Shows no rows; <paramref name="destroyItems"/> also destroys every clone (the template stays).</summary>
    public void Clear(bool destroyItems)
    {
        _dataCount = 0;
        if (destroyItems)
        {
            _itemInstance?.Entity.SetActive(false);
            for (var i = 1; i < _items.Count; i++)
                _items[i].Entity.Destroy();
            _items.Clear();
        }
        else
            UpdateItems();
        if (_selection >= 0)
            SetSelection(-1, notify: true, force: false);
    }

    void UpdateItems()
    {
        if (_itemInstance is null)
            return;
        var selectable = _itemInstance.IsSelectable;
        var parent = _itemInstance.Transform.Parent;
        while (_items.Count < _dataCount)
        {
            var item = _items.Count == 0 ? _itemInstance : Cloning.Instantiate(_itemInstance.Entity, parent).GetComponent<TListItem>()!;
            item.ID = _items.Count;
            if (selectable)
            {
                item.Clicked -= OnItemClicked;
                item.Clicked += OnItemClicked;
            }
            _items.Add(item);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var shown = i < _dataCount;
            if (shown)
                UpdateContent?.Invoke(i, item.Content);
            if (item.Entity.ActiveSelf != shown)
                item.Entity.SetActive(shown);
        }
    }

    void SetSelection(int selection, bool notify, bool force)
    {
        if (!_allowSelection || selection >= _dataCount || (!force && selection == _selection))
            return;
        _selection = selection < 0 ? -1 : selection;
        for (var i = 0; i < _dataCount && i < _items.Count; i++)
            _items[i].SetIsSelected(_items[i].ID == _selection, force: false);
        if (notify)
            SelectionChanged?.Invoke(_selection);
    }

    void OnItemClicked(int id)
    {
        var target = id;
        if (id == _selection)
        {
            if (!_allowDeselection)
                return;
            target = -1;
        }
        SetSelection(target, notify: true, force: false);
    }
}
