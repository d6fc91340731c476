/*
 * Supplies the record types that the JSON tests write and read. Most fields have initial values
 * that differ from the type's zero value, so a test can tell a member that kept its default from
 * one that was cleared. The order of the fields matters, because the tests compare complete JSON
 * texts.
 */
namespace Fieldwork.Engine.Tests.Json;

/// <summary>
/// The gaps make a member's value differ from its position: Tree is written as 3, not 1.
/// </summary>
public enum Kind { None, Tree = 3, Rock = 7 }

public class Inner
{
    public int a = 5;
    public string label = "inner";
}

public struct Point
{
    public float px;
    public float py;
}

public class SerializableDetailMap
{
    public int width;
    public int height;
    public int[] flatData = Array.Empty<int>();
}

public class GrassCutSaveData
{
    public List<string> layersJson = new();
}

public class BundleData
{
    public Vector3 position;
    public Quaternion rotation;
}

public class BaseRecord
{
    public int baseField = 1;
}

public class DerivedRecord : BaseRecord
{
    public int derivedField = 2;
}

/// <summary>
/// A type that refers to itself, which allows chains and loops of any depth.
/// </summary>
public class Node
{
    public int value;
    public Node? next;
}

public class IntListRecord
{
    public List<int> values = new();
}

/// <summary>
/// Holds one field of each supported kind, then members that must not be written. A new serialized
/// field also changes the text expected by the test of a default instance.
/// </summary>
public class Everything
{
    public int i = 1;
    public float f = 0.5f;
    public bool b;
    public string s = "dflt";
    public Kind kind = Kind.Tree;
    public int[] ints = { 1, 2 };
    public List<string> names = new();
    public Inner inner = new();
    public Point point;
    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;
    public Vector2 uv;
    public Vector4 v4;
    public List<Inner> inners = new();
    public Point[] points = Array.Empty<Point>();
    public double d;
    public long big;
    public byte small;

    // Left out of the JSON:
    public int Prop { get; set; } = 9;
    [NonSerialized] public int skipped = 4;
    public readonly int readOnly = 3;
    public static int Shared = 2;
    public Dictionary<string, int> dict = new();
    public int[,] grid = new int[2, 2];
    public object? anything;
}
