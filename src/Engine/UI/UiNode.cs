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
///     lm.EnimiesText = p.Text("EnimiesText", "0 / 0", at: (16, 32), size: (190, 40), look: Style.Counter);
/// });
/// </code>
/// Offsets and sizes are reference pixels (1280x720), x to the right and y down from the corner
/// that <c>align</c> names; a node whose size is unknown (a plain group) measures from its own
/// parent's box. Every node keeps its alignment as an <see cref="Anchor"/>: on an expanding
/// canvas (<see cref="CanvasScaling.Expand"/>) a node aligned to the right or bottom stays at
/// that edge of the window, a centred one in the middle, and a group without a size or a
/// <see cref="Fill"/> grows with its parent.
/// </summary>
public readonly struct UiNode
{
    private UiNode(SceneObject obj, Vector2 size)
    {
        Object = obj;
        Size = size;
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
        var child = Scene.CreateUiObject(name, Object, x, y);
        // A node at the top-left corner with a size of its own never moves, so it needs no anchor.
        if (align != UiAlign.TopLeft || stretch)
            child.Attach(new Anchor { Align = align, Stretch = stretch });
        return child;
    }
}
