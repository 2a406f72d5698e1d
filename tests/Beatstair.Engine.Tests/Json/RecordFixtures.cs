/*
 * Holds the record types that the JSON read and write tests serialise. Their initial values, field
 * order and modifiers are test data: the write tests compare against exact text, and the read
 * tests check which initial values survive. Adding, renaming or moving a field, or changing a
 * value, therefore means changing the expected strings in both test classes.
 */
using System.Numerics;
using Beatstair.Engine.Json;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Tests.Json;

public enum Shade
{
    /// <summary>
    /// Not the enum's zero value, so a field set to Dark can be told from one that was never
    /// initialised, which would be Plain.
    /// </summary>
    Dark = -1,
    Plain = 0,
    Light = 2,
}

public class BaseRecord
{
    public int id = 1;
    public string name = "base";
    [Serialized] private int secret = 7;
    private int hidden = 8;

    /// <summary>
    /// Lets a test see both private fields through one number: 7 + 8 = 15 at the start, and 1 + 8 =
    /// 9 once secret is read as 1.
    /// </summary>
    public int Secret => secret + hidden;
}

public class DerivedRecord : BaseRecord
{
    public int age = 2;
    public float number = 3f;
    public static int counter = 9;
    public const int Fixed = 10;
    public readonly int frozen = 11;
    [NotSerialized] public int skipped = 12;
    [NonSerialized] public int alsoSkipped = 13;
    public int Property { get; set; } = 14;
}

public class Inner
{
    public int count = 4;
    public string label = "inner";
}

public struct Pair
{
    public int a;
    public float b;
}

/// <summary>Every kind of field the serializer writes, with values a test can compare to exact text.</summary>
public class AllKinds
{
    public int i = -3;
    public long l = 9007199254740993;
    public short sh = -2;
    public byte by = 255;
    public float f = 47.5f;
    public double d = 0.1;
    public bool yes = true;
    public string s = "a \"q\" \\ é & <b>";
    /// <summary>
    /// Left null on purpose of the tests: the writer must turn it into an empty string, which is
    /// then what a reader gets back.
    /// </summary>
    public string? none;
    public Shade shade = Shade.Light;
    public Vector2 v2 = new(1f, -2f);
    public Vector3 v3 = new(0f, 0.5f, 3f);
    public Color4 color = new(1f, 0.25f, 0f, 1f);
    public List<int> ints = [1, 2];
    public float[] floats = [0f, 1.5f];
    public List<Inner> inners = [new Inner { count = 1, label = "x" }];
    public List<string>? nullList;
    public int[] empty = [];
    public Inner nested = new() { count = 5, label = "n" };
    public Inner? nullNested;
    public Pair pair = new() { a = 6, b = 7f };
}

/// <summary>Fields of types the serializer does not write.</summary>
public class WithUnsupported
{
    public int before = 1;
    public Dictionary<string, int> map = new() { ["k"] = 1 };
    public DateTime when = new(2020, 1, 2);
    public List<List<int>> nestedLists = [[1]];
    public object? anything = 5;
    public Action? callback;
    public int after = 2;
}

public class WithDefaults
{
    public int a = 5;
    public string name = "init";
    public float speed = 2.5f;
    public List<int> items = [1, 2];
    /// <summary>
    /// Both values differ from those Inner sets itself, 4 and "inner", so a test can tell a kept
    /// instance from a newly made one.
    /// </summary>
    public Inner inner = new() { count = 9, label = "ctor" };
    public Shade shade = Shade.Dark;
}

/// <summary>
/// No field has an initialiser, so a key missing from the JSON leaves zero.
/// </summary>
public class Numbers
{
    public int i;
    public long l;
    public byte b;
    public short s;
    public float f;
    public double d;
    public Shade shade;
}

/// <summary>
/// A list is refused as the root of the JSON, so this record carries one in a field.
/// </summary>
public class Wrapper<T>
{
    public List<T> m_Data = [];
}

public class Beat
{
    public float m_time;
    public int m_type;
    public List<float> m_offsets = [];
    public Vector3 m_pos;
    public List<Vector2> m_path = [];
}

/// <summary>
/// Leads back to itself in two ways, directly through next and through the element type of
/// children; only value can be written.
/// </summary>
public class Node
{
    public int value;
    public Node? next;
    public List<Node> children = [];
}

public class CycleA
{
    public int a = 1;
    public CycleB? b;
}

/// <summary>
/// Closes a loop of two types with CycleA, so neither refers to itself directly and a check of the
/// field's own type alone would miss it.
/// </summary>
public class CycleB
{
    public int b = 2;
    public CycleA? a;
}

public class OneFloat
{
    public float f;
}

public class OneDouble
{
    public double d;
}

public struct StructRecord
{
    public int x;
    public string label;
}
