using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// A place in a UI tree under construction. Each call adds one child object (with its widget)
/// and, when given <c>content</c>, builds that child's own children inside the lambda, so the
/// nesting of a screen's code is the nesting of its tree:
/// <code>
/// canvas.Panel("KillsPanel", at: (18, 18), size: (220, 78), look: Style.Backing, content: p =>
/// {
///     p.Text("KillsLabel", "ENEMIES KILLED", at: (16, 8), size: (190, 22), look: Style.Caption);
///     referee.EnemiesText = p.Text("EnimiesText", "0 / 0", at: (16, 32), size: (190, 40), look: Style.Counter);
/// });
/// </code>
/// Offsets and sizes are reference pixels (1280x720), x to the right and y down from the corner
/// that <c>align</c> names; a node whose size is unknown (a plain group) measures from its own
/// parent's box. Every node keeps its alignment as an <see cref="Anchor"/>: on an expanding
/// canvas (<see cref="CanvasScaling.Expand"/>) a node aligned to the right or bottom stays at
/// that edge of the window, a centred one in the middle, and a group without a size or a
/// <see cref="Fill"/> grows with its parent.
/// <para>
/// A <see cref="Column"/>, <see cref="Row"/> or <see cref="Grid"/> places its children itself,
/// one after another with spacing and padding, so a stack of buttons is written as a stack;
/// absolute offsets are for screens that are pictures. Where a screen needs the widgets its
/// content made, the content hands them back (<see cref="Group{T}"/>, <see cref="Panel{T}"/>).
/// </para>
/// </summary>
public readonly struct UiNode
{
    private readonly UiFlow? _flow;

    private UiNode(SceneObject obj, Vector2 size, UiFlow? flow = null)
    {
        Object = obj;
        Size = size;
        _flow = flow;
    }

    /// <summary>The object this node stands for.</summary>
    public SceneObject Object { get; }

    /// <summary>The box children are aligned in, in reference pixels.</summary>
    public Vector2 Size { get; }

    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"\"{Object.Name}\" is not in a scene");

    /// <summary>
    /// A new canvas at the root of the scene, built at the size of the reference screen; an
    /// expanding one is laid out over the whole window before it is first drawn or hit.
    /// </summary>
    public static UiNode Canvas(Scene scene, string name, Action<UiNode> content, int sortOrder = 0, CanvasScaling scaling = CanvasScaling.Fit)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var obj = scene.CreateObject(name);
        obj.Attach(new Canvas { SortOrder = sortOrder, Scaling = scaling });
        var node = new UiNode(obj, new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight));
        content(node);
        return node;
    }

    /// <summary>A canvas as <see cref="Canvas(Scene, string, Action{UiNode}, int, CanvasScaling)"/>, whose content hands back the widgets it made.</summary>
    public static (UiNode Node, T Built) Canvas<T>(Scene scene, string name, Func<UiNode, T> build, int sortOrder = 0, CanvasScaling scaling = CanvasScaling.Fit)
    {
        ArgumentNullException.ThrowIfNull(build);
        T built = default!;
        var node = Canvas(scene, name, n => { built = build(n); }, sortOrder, scaling);
        return (node, built);
    }

    /// <summary>Continues building under an object that already lies in a UI tree.</summary>
    public static UiNode Under(SceneObject obj, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new UiNode(obj, size);
    }

    /// <summary>A plain object that groups its children (a page, a panel shown and hidden as one).</summary>
    public UiNode Group(string name, Action<UiNode>? content = null, (float X, float Y) at = default, (float W, float H)? size = null, UiAlign align = UiAlign.TopLeft, bool hidden = false)
    {
        var box = size is { } s ? new Vector2(s.W, s.H) : Size;
        var child = Place(name, at, box, align, stretch: size == null);
        var node = new UiNode(child, box);
        content?.Invoke(node);
        if (hidden)
            child.Hide();
        return node;
    }

    /// <summary>A group as <see cref="Group(string, Action{UiNode}?, ValueTuple{float, float}, ValueTuple{float, float}?, UiAlign, bool)"/>, whose content hands back the widgets it made.</summary>
    public (UiNode Node, T Built) Group<T>(string name, Func<UiNode, T> build, (float X, float Y) at = default, (float W, float H)? size = null, UiAlign align = UiAlign.TopLeft, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(build);
        T built = default!;
        var node = Group(name, n => { built = build(n); }, at, size, align, hidden);
        return (node, built);
    }

    /// <summary>
    /// A column: its children are stacked top to bottom in the order they are built, with
    /// <paramref name="spacing"/> between them, inside <paramref name="padding"/>, each lying at the
    /// start, middle or end of the column's width as <paramref name="items"/> says. Without a
    /// size the column is as wide as its widest child and as tall as the stack, padding
    /// included, and it is placed by that size.
    /// </summary>
    public UiNode Column(string name, Action<UiNode> content, (float X, float Y) at = default, (float W, float H)? size = null, UiAlign align = UiAlign.TopLeft,
        float spacing = 0, Padding padding = default, ItemAlign items = ItemAlign.Start, bool hidden = false) =>
        Flow(name, UiFlow.Column(spacing, padding, items), content, at, size, align, hidden);

    /// <summary>A row: its children side by side, left to right, as <see cref="Column"/> stacks them top to bottom.</summary>
    public UiNode Row(string name, Action<UiNode> content, (float X, float Y) at = default, (float W, float H)? size = null, UiAlign align = UiAlign.TopLeft,
        float spacing = 0, Padding padding = default, ItemAlign items = ItemAlign.Start, bool hidden = false) =>
        Flow(name, UiFlow.Row(spacing, padding, items), content, at, size, align, hidden);

    /// <summary>
    /// A grid of <paramref name="columns"/> cells a line: its children fill the cells left to right
    /// and wrap to the next line, with <paramref name="spacing"/> between cells (across, down),
    /// each lying in its cell as <paramref name="items"/> says (on both axes). Without a size the
    /// grid is as large as its filled cells, padding included.
    /// </summary>
    public UiNode Grid(string name, int columns, (float W, float H) cell, Action<UiNode> content, (float X, float Y) at = default, (float W, float H)? size = null,
        UiAlign align = UiAlign.TopLeft, (float X, float Y) spacing = default, Padding padding = default, ItemAlign items = ItemAlign.Start, bool hidden = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        return Flow(name, UiFlow.Grid(columns, new Vector2(cell.W, cell.H), new Vector2(spacing.X, spacing.Y), padding, items), content, at, size, align, hidden);
    }

    /// <summary>A column whose content hands back the widgets it made.</summary>
    public (UiNode Node, T Built) Column<T>(string name, Func<UiNode, T> build, (float X, float Y) at = default, (float W, float H)? size = null, UiAlign align = UiAlign.TopLeft,
        float spacing = 0, Padding padding = default, ItemAlign items = ItemAlign.Start, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(build);
        T built = default!;
        var node = Column(name, n => { built = build(n); }, at, size, align, spacing, padding, items, hidden);
        return (node, built);
    }

    /// <summary>A row whose content hands back the widgets it made.</summary>
    public (UiNode Node, T Built) Row<T>(string name, Func<UiNode, T> build, (float X, float Y) at = default, (float W, float H)? size = null, UiAlign align = UiAlign.TopLeft,
        float spacing = 0, Padding padding = default, ItemAlign items = ItemAlign.Start, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(build);
        T built = default!;
        var node = Row(name, n => { built = build(n); }, at, size, align, spacing, padding, items, hidden);
        return (node, built);
    }

    /// <summary>Leaves extra room before the next child of this row or column.</summary>
    public void Space(float space)
    {
        if (_flow == null)
            throw new InvalidOperationException($"\"{Object.Name}\" is no row or column; only their children are placed one after another");
        _flow.Skip(space);
    }

    private UiNode Flow(string name, UiFlow flow, Action<UiNode> content, (float X, float Y) at, (float W, float H)? size, UiAlign align, bool hidden)
    {
        ArgumentNullException.ThrowIfNull(content);
        var fixedBox = size is { } s ? new Vector2(s.W, s.H) : (Vector2?)null;
        // Placed for now at its corner: a container sized by its content is only placed once that is built.
        var child = Place(name, at, fixedBox ?? Vector2.Zero, align);
        var node = new UiNode(child, fixedBox ?? Vector2.Zero, flow);
        content(node);
        var box = fixedBox ?? flow.Fit();
        flow.Arrange(box);
        if (fixedBox == null && _flow != null)
            _flow.Resize(child, box);
        else if (fixedBox == null)
        {
            var corner = Corner(at, box, align);
            child.LocalPosition = new Vector3(corner.X, -corner.Y, child.LocalPosition.Z);
        }
        if (hidden)
            child.Hide();
        return new UiNode(child, box);
    }

    /// <summary>Adds any component as this node's child object; its size, when it is a widget, places it.</summary>
    public T Add<T>(string name, T component, (float X, float Y) at = default, UiAlign align = UiAlign.TopLeft, Action<UiNode>? content = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var box = component is Widget w ? w.Size : Size;
        var child = Place(name, at, box, align);
        child.Attach(component);
        content?.Invoke(new UiNode(child, box));
        return component;
    }

    /// <summary>A line of text in a box.</summary>
    public Text Text(string name, string value, (float X, float Y) at, (float W, float H) size, TextLook look, UiAlign align = UiAlign.TopLeft) =>
        Add(name, new Text
        {
            Value = value,
            Size = new Vector2(size.W, size.H),
            FontSize = look.FontSize,
            Color = look.Color,
            Align = look.Align,
            Shadow = look.Shadow,
        }, at, align);

    /// <summary>A filled box; with <paramref name="content"/> it is a panel whose children lie on it.</summary>
    public Image Panel(string name, (float X, float Y) at, (float W, float H) size, BoxLook look, Action<UiNode>? content = null, UiAlign align = UiAlign.TopLeft, bool hidden = false)
    {
        var image = Add(name, new Image
        {
            Size = new Vector2(size.W, size.H),
            Color = look.Color,
            CornerRadius = look.CornerRadius,
            Outline = look.Outline,
        }, at, align, content);
        if (hidden)
            image.Object.Hide();
        return image;
    }

    /// <summary>A panel whose content hands back the widgets it made.</summary>
    public (Image Panel, T Built) Panel<T>(string name, (float X, float Y) at, (float W, float H) size, BoxLook look, Func<UiNode, T> build, UiAlign align = UiAlign.TopLeft, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(build);
        T built = default!;
        var panel = Panel(name, at, size, look, n => { built = build(n); }, align, hidden);
        return (panel, built);
    }

    /// <summary>A picture: the named generated texture drawn over the box, tinted with <paramref name="tint"/>.</summary>
    public Image Image(string name, string texture, (float X, float Y) at, (float W, float H) size, Rgba tint, UiAlign align = UiAlign.TopLeft)
    {
        ArgumentException.ThrowIfNullOrEmpty(texture);
        return Add(name, new Image { Size = new Vector2(size.W, size.H), Color = tint, Texture = texture }, at, align);
    }

    /// <summary>A box covering this node's whole box (a backdrop, a fade).</summary>
    public Image Fill(string name, Rgba color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var child = Scene.CreateUiObject(name, Object, 0, 0);
        child.Attach(new Anchor { Stretch = true });
        return child.Attach(new Image { Size = Size, Color = color });
    }

    /// <summary>A button; <paramref name="onClick"/> is its click listener.</summary>
    public Button Button(string name, string label, (float X, float Y) at, (float W, float H) size, ControlLook look, Action? onClick = null, UiAlign align = UiAlign.TopLeft)
    {
        var button = Add(name, Styled(new Button { Label = label, Size = new Vector2(size.W, size.H) }, look), at, align);
        if (onClick != null)
            button.AddListener(onClick);
        return button;
    }

    /// <summary>An on/off toggle, set without notice to <paramref name="isOn"/>.</summary>
    public Toggle Toggle(string name, string label, (float X, float Y) at, (float W, float H) size, ControlLook look, bool isOn, Action<bool>? onChange = null)
    {
        var toggle = Add(name, Styled(new Toggle { Label = label, Size = new Vector2(size.W, size.H) }, look), at);
        toggle.SetWithoutNotify(isOn);
        if (onChange != null)
            toggle.ValueChanged += onChange;
        return toggle;
    }

    /// <summary>A slider over [min, max], set without notice to <paramref name="value"/>.</summary>
    public Slider Slider(string name, string label, (float X, float Y) at, (float W, float H) size, ControlLook look, float min, float max, float value, Action<float>? onChange = null)
    {
        var slider = Add(name, Styled(new Slider { Label = label, Size = new Vector2(size.W, size.H), Min = min, Max = max }, look), at);
        slider.SetWithoutNotify(value);
        if (onChange != null)
            slider.ValueChanged += onChange;
        return slider;
    }

    /// <summary>A drop-down of <paramref name="options"/>, set without notice to entry <paramref name="value"/>.</summary>
    public Dropdown Dropdown(string name, string label, (float X, float Y) at, (float W, float H) size, ControlLook look, IEnumerable<string> options, int value, Action<int>? onChange = null)
    {
        var dropdown = Add(name, Styled(new Dropdown { Label = label, Size = new Vector2(size.W, size.H) }, look), at);
        dropdown.Options.AddRange(options);
        dropdown.SetWithoutNotify(value);
        if (onChange != null)
            dropdown.ValueChanged += onChange;
        return dropdown;
    }

    // Without an offset, for the children of a row, column or grid, which are placed by their container.

    /// <summary>A line of text placed by its row, column or grid.</summary>
    public Text Text(string name, string value, (float W, float H) size, TextLook look) => Text(name, value, default, size, look);

    /// <summary>A filled box placed by its row, column or grid.</summary>
    public Image Panel(string name, (float W, float H) size, BoxLook look, Action<UiNode>? content = null, bool hidden = false) =>
        Panel(name, default, size, look, content, hidden: hidden);

    /// <summary>A picture placed by its row, column or grid.</summary>
    public Image Image(string name, string texture, (float W, float H) size, Rgba tint) => Image(name, texture, default, size, tint);

    /// <summary>A button placed by its row, column or grid.</summary>
    public Button Button(string name, string label, (float W, float H) size, ControlLook look, Action? onClick = null) =>
        Button(name, label, default, size, look, onClick);

    /// <summary>A toggle placed by its row, column or grid.</summary>
    public Toggle Toggle(string name, string label, (float W, float H) size, ControlLook look, bool isOn, Action<bool>? onChange = null) =>
        Toggle(name, label, default, size, look, isOn, onChange);

    /// <summary>A slider placed by its row, column or grid.</summary>
    public Slider Slider(string name, string label, (float W, float H) size, ControlLook look, float min, float max, float value, Action<float>? onChange = null) =>
        Slider(name, label, default, size, look, min, max, value, onChange);

    /// <summary>A drop-down placed by its row, column or grid.</summary>
    public Dropdown Dropdown(string name, string label, (float W, float H) size, ControlLook look, IEnumerable<string> options, int value, Action<int>? onChange = null) =>
        Dropdown(name, label, default, size, look, options, value, onChange);

    private static T Styled<T>(T control, ControlLook look) where T : Selectable
    {
        control.FontSize = look.FontSize;
        control.Normal = look.Normal;
        control.Highlight = look.Highlight;
        control.TextColor = look.TextColor;
        return control;
    }

    private SceneObject Place(string name, (float X, float Y) at, Vector2 box, UiAlign align, bool stretch = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_flow != null)
        {
            // In a row, column or grid the container places the child; an offset only moves it from its place there.
            if (align != UiAlign.TopLeft || stretch)
                throw new InvalidOperationException($"\"{name}\" lies in the row, column or grid \"{Object.Name}\", which places it: give it a size and no alignment");
            var placed = Scene.CreateUiObject(name, Object, 0, 0);
            _flow.Add(placed, box, new Vector2(at.X, at.Y));
            return placed;
        }
        var corner = Corner(at, box, align);
        var child = Scene.CreateUiObject(name, Object, corner.X, corner.Y);
        // A node at the top-left corner with a size of its own never moves, so it needs no anchor.
        if (align != UiAlign.TopLeft || stretch)
            child.Attach(new Anchor { Align = align, Stretch = stretch });
        return child;
    }

    private Vector2 Corner((float X, float Y) at, Vector2 box, UiAlign align)
    {
        float x = align switch
        {
            UiAlign.TopCentre or UiAlign.Centre or UiAlign.BottomCentre => (Size.X - box.X) / 2 + at.X,
            UiAlign.TopRight or UiAlign.BottomRight => Size.X - box.X - at.X,
            _ => at.X,
        };
        float y = align switch
        {
            UiAlign.Centre => (Size.Y - box.Y) / 2 + at.Y,
            UiAlign.BottomLeft or UiAlign.BottomCentre or UiAlign.BottomRight => Size.Y - box.Y - at.Y,
            _ => at.Y,
        };
        return new Vector2(x, y);
    }
}
