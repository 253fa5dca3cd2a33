using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Scope = "type", Target = "~T:TwinFronts.Engine.SettingsFileFormat.Serializer",
    Justification = "Its JSON writer writes into a managed buffer it also owns: there is nothing to release, and the serializer lives as long as the store's writer.")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Scope = "member", Target = "~M:TwinFronts.Engine.Dropdown.OptionRect(TwinFronts.Engine.RectF,System.Int32)~TwinFronts.Engine.RectF",
    Justification = "Where a dropdown's options sit is the dropdown's to say: callers ask the one they hold.")]
