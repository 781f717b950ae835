namespace SpireCrowd.Platform;

/// <summary>A non-public field that templates save, so the cloner copies it. Public fields are saved unless marked [NonSerialized].</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
