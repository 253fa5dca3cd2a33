namespace TwinFronts.Engine;

/// <summary>
/// Finding and removing objects in a list by reference. The list's own Contains, IndexOf and
/// Remove go through the type's default equality comparer, which the runtime makes (and
/// allocates) the first time each element type asks for it, so a first kill or a first
/// destroyed collider would make garbage in play; these never allocate. For classes that keep
/// the default reference equality, as components and scene objects do, they find the same items.
/// </summary>
public static class ReferenceLists
{
    public static int IndexOfSame<T>(this List<T> list, T item)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
                return i;
        }
        return -1;
    }

    public static bool ContainsSame<T>(this List<T> list, T item)
        where T : class => IndexOfSame(list, item) >= 0;

    /// <summary>Removes the first occurrence of the item; true when there was one.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item)
        where T : class
    {
        int i = IndexOfSame(list, item);
        if (i < 0)
            return false;
        list.RemoveAt(i);
        return true;
    }
}
