using System.Reflection;

namespace TwinFronts.Game.Tests;

/// <summary>Calls a component's operation, or reads its field, by the name its object carries in the scene.</summary>
internal static class Operations
{
    public static object? Field(object component, string objectName)
    {
        var type = component.GetType();
        var field = type.GetField(objectName) ?? type.GetField(MemberNamed(type, objectName) ?? string.Empty)
            ?? throw new InvalidOperationException($"{type.Name} has no field for \"{objectName}\"");
        return field.GetValue(component);
    }

    private static string? MemberNamed(Type type, string sceneName) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.EndsWith("Name", StringComparison.Ordinal) && (string?)f.GetRawConstantValue() == sceneName)
            .Select(f => f.Name[..^"Name".Length])
            .FirstOrDefault();

    // Most operations are named as their methods; the rest keep the scene's spelling in a
    // constant "<Method>Name" beside the type.
    public static void Run(object component, string operation)
    {
        var type = component.GetType();
        var method = type.GetMethod(operation, Type.EmptyTypes)
            ?? type.GetMethod(MemberNamed(type, operation) ?? string.Empty, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} has no operation \"{operation}\"");
        method.Invoke(component, null);
    }
}
