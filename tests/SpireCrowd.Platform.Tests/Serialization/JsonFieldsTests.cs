/*
 * Checks how JsonFields turns objects into JSON text and back: which fields are saved, what
 * happens to missing or mistyped members, and how numbers, lists, nested records and engine
 * references come through. The small classes at the top are the data, with defaults chosen so that
 * a kept default can be told from a value that was read. Most reading tests hand literal JSON to
 * FromJson and inspect the fields, while the round-trip tests start from ToJson. Tests of
 * oversized numbers also pass a list, which FromJson fills with an entry for each number it had to
 * clamp.
 */
using System.Numerics;

namespace SpireCrowd.Platform.Tests.Serialization;

public enum Rank { Low = 1, High = 5 }

/// <summary>
/// Gives Fixture an inherited public field and an inherited private one, to show that base fields
/// are saved, and ahead of the derived class's own.
/// </summary>
public class BaseFields
{
    public int baseCount = 2;
    [SerializeField] private string secret = "s";

    public string Secret => secret;
}

/// <summary>
/// Mixes fields that are saved with members that are not: a plain private field, a NonSerialized
/// one, a static, a readonly and a property all stay out of the JSON.
/// </summary>
public class Fixture : BaseFields
{
    public int count = 3;
    public string title = "hi";
    [SerializeField] private float speed = 1.5f;
    private int hidden = 9;
    [NonSerialized] public int skipped = 4;
    public static int shared = 7;
    public readonly int fixedValue = 1;
    public bool on;
    public Rank rank = Rank.High;
    /// <summary>
    /// Equals 1099511627776, beyond the range of int, so reading it through an int would show.
    /// </summary>
    public long big = 1L << 40;
    public double ratio = 0.25;
    public Vector3 at = new(1f, -2.5f, 3f);
    public GameObject? target;

    public int Prop { get; set; } = 5;

    public float Speed => speed;

    public int Hidden => hidden;
}

/// <summary>
/// A record, so Assert.Equal compares items and lists of items by content and not by reference.
/// </summary>
public record Item
{
    public string id = "";
    public int qty;
    public Vector2 offset;
}

/// <summary>
/// A struct holding a nullable record, so a value type and a reference nested in it are both
/// covered.
/// </summary>
public struct Slot
{
    public int index;
    public Item? item;
}

public class Save
{
    public List<Item> items = new();
    public Item best = new() { id = "default" };
    public Item? none;
    public int[] scores = [];
    public List<string> tags = new();
    public Slot slot;
    public Quaternion turn = Quaternion.Identity;
    public Vector4 tint;
    public List<Rank> ranks = new();
}

/// <summary>
/// The field after comes last, so a wrong step while reading the references before it would show
/// there.
/// </summary>
public class References
{
    public GameObject? owner;
    public Transform? where;
    public List<GameObject?> crowd = new();
    public int after = 1;
}

public class Node
{
    public int value;
    public Node? next;
}

public class Floats
{
    public float f;
    public double d;
}

/// <summary>
/// One field for each numeric type, each with its own non-zero default, so a value clamped to 0
/// cannot be mistaken for an untouched field.
/// </summary>
public class Numbers
{
    public int i = 1;
    public long l = 2;
    public short s = 3;
    public byte b = 4;
    public uint u = 5;
    public ulong ul = 6;
    public float f = 7f;
    public double d = 8d;
    public int after = 9;
}

public sealed class JsonFieldsTests
{
    [Fact]
    public void Writes_saved_fields_compactly_in_declaration_order_base_first()
    {
        // The expected text also fixes the forms: an enum as its number, a whole float without a
        // decimal point, a vector as an object, and a null GameObject as instanceID 0.
        string json = JsonFields.ToJson(new Fixture());
        Assert.Equal(
            "{\"baseCount\":2,\"secret\":\"s\",\"count\":3,\"title\":\"hi\",\"speed\":1.5,\"on\":false,\"rank\":5,"
            + "\"big\":1099511627776,\"ratio\":0.25,\"at\":{\"x\":1,\"y\":-2.5,\"z\":3},\"target\":{\"instanceID\":0}}",
            json);
    }

    [Fact]
    public void Members_missing_from_the_text_keep_their_declared_defaults()
    {
        // Sets one field of the class and one private field of its base; everything else must
        // still hold what its initializer gave it.
        var f = JsonFields.FromJson<Fixture>("{\"count\":8,\"secret\":\"x\"}");
        Assert.Equal(8, f.count);
        Assert.Equal("x", f.Secret);
        Assert.Equal("hi", f.title);
        Assert.Equal(1.5f, f.Speed);
        Assert.Equal(Rank.High, f.rank);
        Assert.Equal(new Vector3(1f, -2.5f, 3f), f.at);
        Assert.Equal(2, f.baseCount);
        Assert.Equal(9, f.Hidden);
        Assert.Equal(4, f.skipped);
    }

    /// <summary>
    /// A count of 3 means the member was refused: a quoted number, a fraction, null and a name in
    /// other case all are. 4.0 is accepted because its value is whole, and an unknown member is
    /// skipped with all its nested content.
    /// </summary>
    [Theory]
    [InlineData("{\"nope\":{\"deep\":[1,{\"x\":2}]},\"count\":4}", 4)]
    [InlineData("{\"count\":\"4\"}", 3)]
    [InlineData("{\"count\":1.5}", 3)]
    [InlineData("{\"count\":null}", 3)]
    [InlineData("{\"count\":4.0}", 4)]
    [InlineData("{\"Count\":4}", 3)]
    [InlineData("{\"skipped\":40,\"hidden\":90,\"Prop\":50,\"count\":4}", 4)]
    public void Unknown_and_mistyped_members_are_ignored(string json, int expectedCount)
    {
        var f = JsonFields.FromJson<Fixture>(json);
        Assert.Equal(expectedCount, f.count);
        Assert.Equal(4, f.skipped);
        Assert.Equal(9, f.Hidden);
        Assert.Equal(5, f.Prop);
    }

    /// <summary>
    /// The first text gives each member a value of another JSON kind, the second gives null.
    /// Neither may throw, and neither may replace a default with zero or null.
    /// </summary>
    [Theory]
    [InlineData("{\"title\":5,\"on\":1,\"rank\":\"Bogus\",\"at\":[1,2,3],\"ratio\":\"x\",\"big\":true}")]
    [InlineData("{\"title\":null,\"on\":null,\"rank\":null,\"at\":null,\"ratio\":null,\"big\":null}")]
    public void A_member_of_the_wrong_kind_keeps_its_default(string json)
    {
        var f = JsonFields.FromJson<Fixture>(json);
        Assert.Equal("hi", f.title);
        Assert.False(f.on);
        Assert.Equal(Rank.High, f.rank);
        Assert.Equal(new Vector3(1f, -2.5f, 3f), f.at);
        Assert.Equal(0.25, f.ratio);
        Assert.Equal(1L << 40, f.big);
    }

    /// <summary>
    /// For example 256 for the byte field b reads as 255, and -1 as 0. 1e400 is too large even for
    /// a double, so it must be clamped to the largest finite double and not become infinity.
    /// </summary>
    [Theory]
    // member, stored number → the value it reads as
    [InlineData("i", "5000000000", "2147483647")]
    [InlineData("i", "99999999999", "2147483647")]
    [InlineData("i", "-5000000000", "-2147483648")]
    [InlineData("i", "1e20", "2147483647")]
    [InlineData("i", "-1e400", "-2147483648")]
    [InlineData("l", "1e19", "9223372036854775807")]
    [InlineData("l", "-1e400", "-9223372036854775808")]
    [InlineData("s", "40000", "32767")]
    [InlineData("b", "-1", "0")]
    [InlineData("b", "256", "255")]
    [InlineData("u", "-1", "0")]
    [InlineData("ul", "-3", "0")]
    [InlineData("ul", "1e20", "18446744073709551615")]
    [InlineData("f", "1e39", "3.4028235E+38")]
    [InlineData("f", "-1e39", "-3.4028235E+38")]
    [InlineData("d", "1e400", "1.7976931348623157E+308")]
    public void A_number_too_large_for_its_field_reads_as_the_nearest_value_it_holds_and_is_listed(string member, string number, string held)
    {
        var found = new List<JsonHeldNumber>();
        // Doubled braces stand for single ones here, so the first case becomes
        // {"i":5000000000,"after":10}.
        var n = JsonFields.FromJson<Numbers>($"{{\"{member}\":{number},\"after\":10}}", found);

        // The case names its field as text, so the value is fetched by reflection. The invariant
        // culture keeps the decimal point the same on every machine.
        var field = typeof(Numbers).GetField(member)!;
        Assert.Equal(held, Convert.ToString(field.GetValue(n), System.Globalization.CultureInfo.InvariantCulture));
        // The entry carries the field's name, the number exactly as it was written and the value
        // it was clamped to.
        Assert.Equal(new JsonHeldNumber(member, number, held), Assert.Single(found));
        // Clamping one number must not stop the members after it from being read.
        Assert.Equal(10, n.after);
        // Without a list to report to, the number is held all the same.
        Assert.Equal(field.GetValue(n), field.GetValue(JsonFields.FromJson<Numbers>($"{{\"{member}\":{number}}}")));
    }

    [Fact]
    public void Numbers_held_inside_lists_and_records_are_named_by_their_place_and_the_rest_reads_as_written()
    {
        var found = new List<JsonHeldNumber>();
        // Places one oversized number in an array, one in a record inside a list and one in a
        // struct, with ordinary values around each that must survive.
        var back = JsonFields.FromJson<Save>(
            "{\"scores\":[1,5000000000,-3],\"items\":[{\"id\":\"a\",\"qty\":2},{\"id\":\"b\",\"qty\":-1e12,\"offset\":{\"x\":1}}],\"slot\":{\"index\":3e10}}",
            found);

        Assert.Equal([1, int.MaxValue, -3], back.scores);
        Assert.Equal(("a", 2), (back.items[0].id, back.items[0].qty));
        Assert.Equal(("b", int.MinValue, 1f), (back.items[1].id, back.items[1].qty, back.items[1].offset.X));
        Assert.Equal(int.MaxValue, back.slot.index);
        // Entries come in the order of the text. Paths join list indexes in brackets and member
        // names with dots, so the second item's qty is items[1].qty.
        Assert.Equal(
            [
                new JsonHeldNumber("scores[1]", "5000000000", "2147483647"),
                new JsonHeldNumber("items[1].qty", "-1e12", "-2147483648"),
                new JsonHeldNumber("slot.index", "3e10", "2147483647"),
            ],
            found);
    }

    /// <summary>
    /// Only an unquoted number that is out of range is clamped. 2.5 is a fraction in an int field
    /// and "5000000000" is a string, so both leave the default and report nothing.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":2.5}")]
    [InlineData("{\"i\":\"5000000000\"}")]
    [InlineData("{\"f\":\"huge\"}")]
    public void A_number_of_the_wrong_kind_still_keeps_its_default_and_is_not_listed(string json)
    {
        var found = new List<JsonHeldNumber>();
        var n = JsonFields.FromJson<Numbers>(json, found);
        Assert.Equal((1, 7f), (n.i, n.f));
        Assert.Empty(found);
    }

    [Fact]
    public void Nested_records_lists_and_arrays_round_trip()
    {
        // Leaves none as null and includes an empty string, a quote mark, a non-ASCII letter and
        // int.MaxValue, values that careless writing or reading would change.
        var save = new Save
        {
            items = [new Item { id = "sword", qty = 1, offset = new Vector2(0.5f, -1f) }, new Item { id = "gem", qty = 12 }],
            best = new Item { id = "crown", qty = 2 },
            scores = [10, -3, int.MaxValue],
            tags = ["a", "", "ü\"q"],
            slot = new Slot { index = 4, item = new Item { id = "inner" } },
            turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            tint = new Vector4(0.1f, 0.2f, 0.3f, 1f),
            ranks = [Rank.Low, Rank.High],
        };

        string json = JsonFields.ToJson(save);
        var back = JsonFields.FromJson<Save>(json);

        Assert.Equal(save.items, back.items);
        Assert.Equal(save.best, back.best);
        Assert.Null(back.none);
        Assert.Equal(save.scores, back.scores);
        Assert.Equal(save.tags, back.tags);
        Assert.Equal(4, back.slot.index);
        Assert.Equal(save.slot.item, back.slot.item);
        // Exact equality is right here, since floats are written with enough digits to read back
        // to the same bits.
        Assert.Equal(save.turn, back.turn);
        Assert.Equal(save.tint, back.tint);
        Assert.Equal(save.ranks, back.ranks);
        // Writing the copy again must give the same text, which also covers saved fields that have
        // no assert of their own.
        Assert.Equal(json, JsonFields.ToJson(back));
        Assert.Contains("\"ranks\":[1,5]", json);
        Assert.Contains("\"turn\":{\"x\":", json);
    }

    [Fact]
    public void Unreadable_list_elements_keep_their_place()
    {
        // A bad element becomes the default of its type, 0 for an int and null for a record.
        // Dropping it would move the later elements to other indexes.
        var back = JsonFields.FromJson<Save>("{\"scores\":[1,\"two\",3],\"items\":[{\"id\":\"a\"},7,null]}");
        Assert.Equal([1, 0, 3], back.scores);
        Assert.Equal(3, back.items.Count);
        Assert.Equal("a", back.items[0].id);
        Assert.Null(back.items[1]);
        Assert.Null(back.items[2]);
    }

    [Fact]
    public void Engine_references_are_written_as_reference_text_and_read_back_as_null()
    {
        using var host = new HeadlessHost();
        GameObject go = null!;
        host.Build(() => go = new GameObject("hero"));
        // Uses a live object beside a null one, and both must produce the same instanceID 0 text.
        var refs = new References { owner = go, where = go.transform, crowd = [go, null] };

        string json = JsonFields.ToJson(refs);
        Assert.Equal("{\"owner\":{\"instanceID\":0},\"where\":{\"instanceID\":0},\"crowd\":[{\"instanceID\":0},{\"instanceID\":0}],\"after\":1}", json);

        // Changes after to 2 so that it differs from its default, and turns the zero ids into 1234
        // to show that even a non-zero id is not looked up.
        var back = JsonFields.FromJson<References>(json.Replace("\"after\":1", "\"after\":2").Replace(":0}", ":1234}"));
        // The is pattern tests the reference itself and ignores any == operator the engine types
        // may define.
        Assert.True(back.owner is null);
        Assert.True(back.where is null);
        Assert.Equal(2, back.crowd.Count);
        Assert.All(back.crowd, c => Assert.True(c is null));
        Assert.Equal(2, back.after);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-123456.79f)]
    [InlineData(1e-7f)]
    [InlineData(16777217f)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_and_doubles_read_back_bit_for_bit(float value)
    {
        // Scaling by a hair gives the double digits a float cannot hold, so passing it through a
        // float would be caught. NaN and the infinities stay as they are.
        double d = value * (1.0 + 1e-12);
        string json = JsonFields.ToJson(new Floats { f = value, d = d });
        var back = JsonFields.FromJson<Floats>(json);
        // Comparing bits tells -0 from 0, which == treats as equal, and settles NaN, which ==
        // never matches.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(back.d));
    }

    [Fact]
    public void Floats_are_written_in_their_shortest_form()
    {
        // 0.1f widened to a double would print as 0.10000000149011612, so a float has to be
        // formatted as a float.
        Assert.Equal("{\"f\":0.1,\"d\":0.1}", JsonFields.ToJson(new Floats { f = 0.1f, d = 0.1 }));
    }

    /// <summary>
    /// The cases cover broken syntax, a trailing comma, single quotes, and well-formed JSON whose
    /// root is an array, a number or null. All must end in the same exception type, so callers need
    /// to catch only one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"count\":}")]
    [InlineData("{\"count\":3}}")]
    [InlineData("{\"count\":3,}")]
    [InlineData("{'count':3}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("""{"co\udc00unt":3}""")] // half a surrogate pair: valid JSON, no text (found by fuzz/)
    [InlineData("""{"title":"\ud800"}""")]
    public void Malformed_or_non_object_text_throws_FormatException(string json)
    {
        Assert.Throws<FormatException>(() => JsonFields.FromJson<Fixture>(json));
    }

    [Fact]
    public void A_reference_cycle_fails_clearly_instead_of_overflowing_the_stack()
    {
        // A node that is its own next would be written without end. The writer has to give up with
        // an exception, because a stack overflow in .NET cannot be caught and ends the process.
        var a = new Node { value = 1 };
        a.next = a;
        Assert.Throws<InvalidOperationException>(() => JsonFields.ToJson(a));
    }
}
