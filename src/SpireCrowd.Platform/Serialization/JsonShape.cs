namespace SpireCrowd.Platform;

/// <summary>How a type is written as JSON.</summary>
internal enum JsonShape
{
    Unsupported,
    Bool,
    Integer,
    UInt64,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    EngineReference,
    List,
    Array,
    Object,
}
