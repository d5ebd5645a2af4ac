namespace Glimmerfold.Engine.Content;

/// <summary>How content data maps onto a field's type.</summary>
internal enum ValueKind
{
    /// <summary>Not settable from data (delegates, interfaces, abstract types); skipped when cloning.</summary>
    Unsupported,
    Bool,
    Integer,
    Float,
    Char,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Nullable,
    Array,
    List,
    Dictionary,
    GameObject,
    Transform,
    Component,
    Sprite,
    Texture,
    AudioClip,
    Font,
    Template,
    Table,
    Event,

    /// <summary>A nested plain class, struct or record filled member by member.</summary>
    Object,
}
