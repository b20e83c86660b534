/*
 * Checks the node tree itself: how objects and arrays behave as collections, which conversions the
 * As accessors grant or refuse, and how JsonVector turns nodes into vectors. Trees are either
 * built in code, where plain values convert to nodes on assignment, or parsed from short texts.
 * Changes are mostly verified through the compact text, which shows order and values at once. Each
 * test builds its own tree.
 */
using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.Engine.Tests.Json;

public class JsonTreeTests
{
    [Fact]
    public void Object_members_keep_the_order_added_and_replace_in_place()
    {
        var obj = new JsonObject { ["b"] = 1, ["a"] = 2, ["c"] = 3 };
        obj["a"] = "two";
        obj["d"] = 4;
        Assert.Equal(new[] { "b", "a", "c", "d" }, obj.Keys);
        Assert.Equal("{\"b\":1,\"a\":\"two\",\"c\":3,\"d\":4}", obj.ToCompactString());

        Assert.True(obj.Remove("a"));
        Assert.False(obj.Remove("a"));
        // Once removed, a name has lost its place, so setting it again appends it. Replacing "a"
        // above, while it was still present, kept its position.
        obj["a"] = 5;
        Assert.Equal(new[] { "b", "c", "d", "a" }, obj.Select(m => m.Key));
        Assert.Equal(4, obj.Count);
        // Positions close up after a removal: the order is now b, c, d, a, so index 1 is "c".
        Assert.Equal("c", obj.GetAt(1).Key);
        Assert.True(obj.ContainsKey("d"));
        Assert.False(obj.ContainsKey("D"));
        // A missing member reads as a C# null, not as JsonNull, which lets callers use ?. and ??
        // on it.
        Assert.Null(obj["missing"]);
    }

    /// <summary>
    /// A C# null is stored as JsonNull.Instance whether it comes through the object indexer, the
    /// array initializer or the array indexer. A member set to null therefore stays distinguishable
    /// from an absent one.
    /// </summary>
    [Fact]
    public void Null_set_into_a_tree_becomes_json_null()
    {
        var obj = new JsonObject { ["n"] = null };
        var array = new JsonArray { null, 1 };
        array[1] = null!;
        Assert.Same(JsonNull.Instance, obj["n"]);
        Assert.Equal("{\"n\":null}[null,null]", obj.ToCompactString() + array.ToCompactString());
    }

    [Fact]
    public void Score_document_is_built_and_updated_without_moving_members()
    {
        var score = new JsonObject();
        for (int i = 1; i <= 2; i++) score["Level" + i] = new JsonObject { ["score"] = 0, ["gold"] = 10 };
        Assert.Equal("{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":0,\"gold\":10}}", score.ToCompactString());

        var read = JsonParser.Parse(score.ToCompactString()).AsObject();
        // AsObject gives access to the node held in the tree, so setting a member here changes
        // what read writes out below.
        read["Level2"]!.AsObject()["score"] = 3;
        read["Level4"] = new JsonObject { ["score"] = 2 };
        Assert.Equal("{\"Level1\":{\"score\":0,\"gold\":10},\"Level2\":{\"score\":3,\"gold\":10},\"Level4\":{\"score\":2}}",
            read.ToCompactString());
        // Level3 is absent, so the chain of ?. stops at its first step and ?? supplies the score
        // 0.
        Assert.Equal(0, read["Level3"]?.AsObject()["score"]?.AsInt() ?? 0);
    }

    [Fact]
    public void Array_has_list_behaviour()
    {
        // The steps give [1,"x"], then [true,1,"x"], then [true,1,"x",[]], and removing index 1
        // takes out the number.
        var a = new JsonArray(1, "x");
        a.Insert(0, true);
        a.Add(new JsonArray());
        a.RemoveAt(1);
        Assert.Equal("[true,\"x\",[]]", a.ToCompactString());
        Assert.Equal(3, a.Count);
        Assert.Equal("x", a[1].AsString());
    }

    /// <summary>
    /// AsInt cuts off towards zero, so 2.9 gives 2 and -2.9 gives -2, and it clamps values outside
    /// the range of int, so 1e20 gives int.MaxValue. Numeric strings follow the same path, with
    /// spaces around the number ignored.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("-3.5e2", -350, -350f)]
    [InlineData("2.9", 2, 2.9f)]
    [InlineData("-2.9", -2, -2.9f)]
    [InlineData("\"12\"", 12, 12f)]
    [InlineData("\" 7.5 \"", 7, 7.5f)]
    [InlineData("\"-0.25\"", 0, -0.25f)]
    [InlineData("1e20", int.MaxValue, 1e20f)]
    [InlineData("-1e20", int.MinValue, -1e20f)]
    public void Numbers_and_numeric_strings_read_as_int_and_float(string text, int asInt, float asFloat)
    {
        var node = JsonParser.Parse(text);
        Assert.Equal(asInt, node.AsInt());
        Assert.Equal(asFloat, node.AsFloat());
    }

    /// <summary>
    /// Conversions are deliberately narrow: an empty string is not zero, "NaN" is not a number, 1
    /// is not a boolean, and a string holding "{}" is not parsed into an object. AsString refuses
    /// null and containers.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "AsInt")]
    [InlineData("\"\"", "AsFloat")]
    [InlineData("\"NaN\"", "AsDouble")]
    [InlineData("true", "AsInt")]
    [InlineData("null", "AsInt")]
    [InlineData("[1]", "AsInt")]
    [InlineData("{}", "AsString")]
    [InlineData("null", "AsString")]
    [InlineData("1", "AsBool")]
    [InlineData("\"yes\"", "AsBool")]
    [InlineData("[]", "AsObject")]
    [InlineData("\"{}\"", "AsObject")]
    [InlineData("{}", "AsArray")]
    public void Reading_a_node_as_a_kind_it_is_not_fails_with_an_invalid_cast(string text, string accessor)
    {
        var node = JsonParser.Parse(text);
        // Attribute arguments must be constants, so the accessor travels as a name. An unknown
        // name falls through to AsArray, so a new accessor needs an arm of its own.
        Action read = accessor switch
        {
            "AsInt" => () => node.AsInt(),
            "AsFloat" => () => node.AsFloat(),
            "AsDouble" => () => node.AsDouble(),
            "AsString" => () => node.AsString(),
            "AsBool" => () => node.AsBool(),
            "AsObject" => () => node.AsObject(),
            _ => () => node.AsArray(),
        };
        var e = Assert.Throws<JsonCastException>(read);
        // Assert.Throws demands the exact type, so this separately ensures that code catching
        // InvalidCastException also catches this one.
        Assert.IsAssignableFrom<InvalidCastException>(e);
        Assert.StartsWith("expected ", e.Message);
    }

    /// <summary>
    /// Values that are not strings come back in the writer's form, not as spelled in the source:
    /// 1e-7 becomes 1E-07 and True becomes true.
    /// </summary>
    [Theory]
    [InlineData("\"text\"", "text")]
    [InlineData("\"12\"", "12")]
    [InlineData("-3.20000004768372", "-3.20000004768372")]
    [InlineData("1e-7", "1E-07")]
    [InlineData("True", "true")]
    public void AsString_gives_a_strings_value_or_a_values_compact_text(string text, string expected)
    {
        Assert.Equal(expected, JsonParser.Parse(text).AsString());
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    [InlineData("\"True\"", true)]
    [InlineData("\"false\"", false)]
    public void Booleans_read_from_words_and_quoted_words(string text, bool expected)
    {
        Assert.Equal(expected, JsonParser.Parse(text).AsBool());
    }

    /// <summary>
    /// Arrays are read by index with extra elements ignored; objects are read by the lower-case
    /// names x, y and z, so "X" is not found. A part that is missing or not numeric gives 0 for
    /// itself only, and a node of another kind gives the zero vector instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", 1f, 2f, 3f)]
    [InlineData("[1,2]", 1f, 2f, 0f)]
    [InlineData("[]", 0f, 0f, 0f)]
    [InlineData("[1,2,3,4]", 1f, 2f, 3f)]
    [InlineData("[\"1.5\",null,\"abc\"]", 1.5f, 0f, 0f)]
    [InlineData("{\"x\":1,\"y\":2,\"z\":3}", 1f, 2f, 3f)]
    [InlineData("{\"z\":3,\"x\":1}", 1f, 0f, 3f)]
    [InlineData("{\"X\":1,\"y\":[2]}", 0f, 0f, 0f)]
    [InlineData("5", 0f, 0f, 0f)]
    [InlineData("\"1,2,3\"", 0f, 0f, 0f)]
    [InlineData("null", 0f, 0f, 0f)]
    [InlineData("[0.100000001490116,-3.20000004768372,0]", 0.1f, -3.2f, 0f)]
    public void Vectors_read_from_arrays_and_objects_with_missing_parts_as_zero(string text, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), JsonVector.Read(JsonParser.Parse(text)));
    }

    [Fact]
    public void A_missing_vector_reads_zero_and_single_precision_survives_a_round_trip()
    {
        // A null reference is accepted, so the result of looking up an absent member can be passed
        // straight in.
        Assert.Equal(Vector3.Zero, JsonVector.Read(null));
        var v = new Vector3(0.1f, -3.2f, 1e-7f);
        // The writer keeps fifteen significant digits and a float needs at most nine, so narrowing
        // on reading returns exactly the same value.
        Assert.Equal(v, JsonVector.Read(JsonParser.Parse(JsonVector.Write(v).ToCompactString())));
    }
}
