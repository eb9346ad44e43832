using System.Collections;
using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// A dropdown: <see cref="CaptionText"/> shows the chosen option; a click opens a list with one entry per option,
/// and choosing an entry closes the list and sets <see cref="Value"/>.
/// <para>
/// The list is built from <see cref="Template"/>: an inactive element of the layout (usually a child of the
/// dropdown, so the open list is one of its descendants) with an element named "Item" somewhere below it. The
/// template is copied as "Dropdown List" next to itself, and the item once per option as "Item &lt;index&gt;: &lt;text&gt;"
/// next to the item, which is then removed from the copy. Each entry's label (the copy of <see cref="ItemText"/>,
/// else the entry's first text) shows its option; an entry's toggle is on for the chosen option. Entries are
/// stacked downwards by the item's height unless a layout group places them, and the container grows to hold them.
/// <see cref="OnListOpened"/> is raised once the entries exist. A press outside the list closes it and reaches nothing else.
/// Layout-bound event calls on the item are not copied; the dropdown wires each entry's click itself.
/// </para>
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, IOutsidePressCatcher
{
    public const string ListName = "Dropdown List";
    public const string ItemName = "Item";

    private readonly List<string> _options = new();
    private int _value;
    private Element? _list;
    private PointerRouter? _router;

    [Optional] public Text? CaptionText { get; set; }
    /// <summary>The inactive prototype of the open list.</summary>
    public Element? Template { get; set; }
    /// <summary>The label inside the template's item; the item's first text when not set.</summary>
    [Optional] public Text? ItemText { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();
    /// <summary>Raised when the list has been opened and its entries exist.</summary>
    public UiEvent OnListOpened { get; } = new();

    /// <summary>The option texts in order. Call <see cref="RefreshShownValue"/> after changing the list in place.</summary>
    public List<string> Options
    {
        get => _options;
        set
        {
            _options.Clear();
            if (value is not null) _options.AddRange(value);
            SetValue(_value, notify: false);
        }
    }

    /// <summary>The chosen option's index, kept inside the options.</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>The open list, while it is shown.</summary>
    public Element? List => IsExpanded ? _list : null;

    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option's text into the caption (empty when there are no options).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is { IsAlive: true } caption)
            caption.Value = _value >= 0 && _value < _options.Count ? _options[_value] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list, unless it is open, there is no template or the control cannot be used.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || Template is not { IsAlive: true, Parent: not null } template) return;
        var (list, map) = ElementCopier.Copy(template, template.Parent, ListName);
        var item = list.FindDescendant(ItemName);
        if (item?.Parent is not { } container)
        {
            Debug.LogError($"[Dropdown] {Element.Path}: the template has no element named \"{ItemName}\"");
            EngineObject.Destroy(list);
            return;
        }
        list.SetActive(true);
        KeepInside(list);
        _list = list;
        var label = ItemText is not null && map.TryGetValue(ItemText, out var l) ? (Text)l : null;
        var height = item.RectTransform.Size.Y;
        var stacked = !container.Components.Any(c => c is ILayoutController);
        for (var i = 0; i < _options.Count; i++)
        {
            var (entry, entryMap) = ElementCopier.Copy(item, container, $"{ItemName} {i}: {_options[i]}");
            entry.SetActive(true);
            if (stacked)
                entry.RectTransform.AnchoredPosition = item.RectTransform.AnchoredPosition - new Vector2(0, height * i);
            var text = label is not null && entryMap.TryGetValue(label, out var t) ? (Text)t : entry.GetComponentInChildren<Text>();
            if (text is not null) text.Value = _options[i];
            WireEntry(entry, i);
        }
        EngineObject.Destroy(item);
        if (stacked && container != list)
        {
            var size = container.RectTransform.Size;
            container.RectTransform.SetSize(new Vector2(size.X, MathF.Max(size.Y, height * _options.Count)));
        }
        _router = EngineHost.Current.Frame.Pointers;
        _router.AddCatcher(this);
        OnListOpened.Invoke();
    }

    /// <summary>Moves the open list sideways into the screen, so a picker near an edge opens inward.</summary>
    private static void KeepInside(Element list)
    {
        var root = list;
        while (root.Parent is not null) root = root.Parent;
        var screen = root.RectTransform.WorldRect;
        var rect = list.RectTransform.WorldRect;
        var shift = rect.X < screen.X ? screen.X - rect.X : rect.XMax > screen.XMax ? screen.XMax - rect.XMax : 0;
        var scale = list.Parent?.RectTransform.WorldScale.X ?? 1;
        if (shift != 0 && scale > 0) list.RectTransform.AnchoredPosition += new Vector2(shift / scale, 0);
    }

    public void Hide()
    {
        if (_list is { IsAlive: true } list) EngineObject.Destroy(list);
        _list = null;
        _router?.RemoveCatcher(this);
        _router = null;
    }

    // The list and the dropdown itself (whose click toggles the list) are the popup.
    bool IOutsidePressCatcher.Holds(Element? hit) => IsWithin(hit, Element) || (_list is { } list && IsWithin(hit, list));

    void IOutsidePressCatcher.OnPressOutside() => Hide();

    protected internal override void Awake()
    {
        base.Awake();
        Template?.SetActive(false);
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Shows the chosen entry's toggle on, and makes a click on any entry choose it (an entry without a
    /// button gets pointer events, so clicking the already chosen toggle still closes the list).</summary>
    private void WireEntry(Element entry, int index)
    {
        entry.GetComponent<Toggle>()?.SetIsOnWithoutNotify(index == _value);
        if (entry.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(() => Choose(index));
            return;
        }
        var events = entry.GetComponent<PointerEvents>() ?? entry.AddComponent<PointerEvents>();
        events.OnClick.AddListener(() => Choose(index));
    }

    private void Choose(int index)
    {
        if (!IsExpanded) return;
        Hide();
        Value = index;
    }

    private static bool IsWithin(Element? e, Element ancestor)
    {
        for (; e is not null; e = e.Parent)
            if (e == ancestor) return true;
        return false;
    }

    private void SetValue(int value, bool notify)
    {
        var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        var changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(clamped);
    }
}

/// <summary>
/// Copies an element tree: names, active flags, rectangles and components with every layout-settable member.
/// References to elements and components inside the copied tree point at their copies; anything else is shared.
/// Event members keep their own (empty) calls. The copy is built detached and then put under the parent,
/// so its components wake up with every member already set.
/// </summary>
internal static class ElementCopier
{
    public static (Element Copy, Dictionary<object, object> Map) Copy(Element source, Element? parent, string name)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        copy.Name = name;
        foreach (var (from, to) in map.ToArray())
            if (from is Component c) CopyMembers(c, (Component)to, map);
        copy.SetParent(parent);
        return (copy, map);
    }

    private static Element CopyTree(Element source, Dictionary<object, object> map)
    {
        var copy = new Element(source.Name);
        map[source] = copy;
        var from = source.RectTransform;
        var to = copy.RectTransform;
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.AnchoredPosition = from.AnchoredPosition;
        to.SizeDelta = from.SizeDelta;
        to.LocalScale = from.LocalScale;
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var component in source.Components)
        {
            var made = (Component)Activator.CreateInstance(component.GetType())!;
            made.Enabled = component.Enabled;
            map[component] = copy.AddComponent(made);
        }
        foreach (var child in source.Children) CopyTree(child, map).SetParent(copy);
        return copy;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in LayoutMembers.All(from.GetType()))
        {
            if (member.IsEvent || !member.CanSet || member.Info.IsDefined(typeof(RuntimeStateAttribute), inherit: true)) continue;
            member.SetValue(to, Remap(member.GetValue(from), map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case Element or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            default: return value;
        }
    }
}
