namespace Beatstair.Engine.Json;

/// <summary>Writes a non-public field to JSON like a public one.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SerializedAttribute : Attribute;

/// <summary>Keeps a public field out of JSON.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class NotSerializedAttribute : Attribute;
