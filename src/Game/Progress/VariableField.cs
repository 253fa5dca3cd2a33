using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The kind of a record field; only int, float and text are persisted.</summary>
public enum VariableKind
{
    Int,
    Float,
    Text,

    // The pro kinds: recognised, but the save store refuses them.
    Bool,
    Double,
    Vector2,
    Vector3,
    IntList,
    BoolList,
    FloatList,
    TextList,
    DoubleList,
    Vector2List,
    Vector3List,

    /// <summary>Any other type; the save store reports it as not valid.</summary>
    Invalid,
}

public static class VariableKindExtensions
{
    public static bool IsStored(this VariableKind kind) => kind is VariableKind.Int or VariableKind.Float or VariableKind.Text;

    public static bool IsPro(this VariableKind kind) => kind is >= VariableKind.Bool and <= VariableKind.Vector3List;

    /// <summary>The store's kind for a persisted field kind.</summary>
    public static StoredKind ToStoredKind(this VariableKind kind) => kind switch
    {
        VariableKind.Int => StoredKind.Int,
        VariableKind.Float => StoredKind.Float,
        VariableKind.Text => StoredKind.String,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only int, float and text fields are stored"),
    };
}

/// <summary>
/// One entry of the record's field table: its name (also its stored key), its kind and typed
/// accessors. Int and float go through their own delegates so reading and assigning never box.
/// </summary>
public sealed class VariableField
{
    private readonly Func<int>? _getInt;
    private readonly Action<int>? _setInt;
    private readonly Func<float>? _getFloat;
    private readonly Action<float>? _setFloat;
    private readonly Func<string>? _getText;
    private readonly Action<string>? _setText;

    private VariableField(
        string name,
        VariableKind kind,
        string typeName,
        Func<int>? getInt = null,
        Action<int>? setInt = null,
        Func<float>? getFloat = null,
        Action<float>? setFloat = null,
        Func<string>? getText = null,
        Action<string>? setText = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        TypeName = typeName;
        _getInt = getInt;
        _setInt = setInt;
        _getFloat = getFloat;
        _setFloat = setFloat;
        _getText = getText;
        _setText = setText;
        // Made once so the save store's error path builds no string per call.
        InvalidTypeMessage = "ERROR: " + typeName + " IS NOT A VALID VARIABLE TYPE";
    }

    /// <summary>The field's name, which is also its key in the main copy.</summary>
    public string Name { get; }

    public VariableKind Kind { get; }

    /// <summary>The name of the field's type as shown in log lines ("int", "float", "string", "Quaternion").</summary>
    public string TypeName { get; }

    internal string InvalidTypeMessage { get; }

    public static VariableField Int(string name, Func<int> get, Action<int> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new VariableField(name, VariableKind.Int, "int", getInt: get, setInt: set);
    }

    public static VariableField Float(string name, Func<float> get, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new VariableField(name, VariableKind.Float, "float", getFloat: get, setFloat: set);
    }

    public static VariableField Text(string name, Func<string> get, Action<string> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new VariableField(name, VariableKind.Text, "string", getText: get, setText: set);
    }

    /// <summary>A field of a kind the save store does not persist (a pro kind or an invalid one).</summary>
    public static VariableField Unstored(string name, VariableKind kind, string typeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        if (kind.IsStored())
            throw new ArgumentException("Use Int, Float or Text for a stored kind", nameof(kind));
        return new VariableField(name, kind, typeName);
    }

    public int ReadInt() => (_getInt ?? throw WrongKind(VariableKind.Int))();

    public void WriteInt(int value) => (_setInt ?? throw WrongKind(VariableKind.Int))(value);

    public float ReadFloat() => (_getFloat ?? throw WrongKind(VariableKind.Float))();

    public void WriteFloat(float value) => (_setFloat ?? throw WrongKind(VariableKind.Float))(value);

    public string ReadText() => (_getText ?? throw WrongKind(VariableKind.Text))();

    public void WriteText(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        (_setText ?? throw WrongKind(VariableKind.Text))(value);
    }

    /// <summary>The current value as a stored value; false for kinds that are not stored.</summary>
    public bool TryRead(out StoredValue value)
    {
        switch (Kind)
        {
            case VariableKind.Int:
                value = StoredValue.Of(ReadInt());
                return true;
            case VariableKind.Float:
                value = StoredValue.Of(ReadFloat());
                return true;
            case VariableKind.Text:
                value = StoredValue.Of(ReadText() ?? string.Empty);
                return true;
            default:
                value = default;
                return false;
        }
    }

    public override string ToString() => $"{Name} ({TypeName})";

    private InvalidOperationException WrongKind(VariableKind wanted) =>
        new($"Field \"{Name}\" is of kind {Kind}, not {wanted}");
}
