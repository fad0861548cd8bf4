/*
 * Pins the JSON that JsonContract writes and accepts: which fields are data, their order, the form
 * of strings and floats, when the serialization hooks run and what bad input does. Reading starts
 * from a constructed object and lays the named fields over it, so keys that are absent leave the
 * initial values. Several tests compare whole JSON texts, so the initial values and field order of
 * the record classes must change together with DefaultsJson. The hook tests write to one static
 * Journal and clear it before the calls they check.
 */
using System.Numerics;
using System.Text.Json;

namespace Rattlejar.Engine.Tests.Data;

public class JsonContractTests
{
    /// <summary>
    /// Giddy is 3 although it is second in the list, so the expected "mood":3 shows that the
    /// numeric value is written, not the position or the name.
    /// </summary>
    public enum Mood { Calm = 0, Giddy = 3 }

    public class Inner
    {
        public int size = 1;
        public string tag = "t";
    }

    /// <summary>
    /// Only id, _secret and label appear in DefaultsJson. The other members are there to be left
    /// out: a private field, an internal one, a static, a constant, a read-only field, one marked
    /// NonSerialized, properties and a delegate.
    /// </summary>
    public class BaseRecord
    {
        public int id = 7;
        private int _secret = 11;
        [SerializeField] private string label = "base";
        private int hidden = 2;
        internal int internalField = 3;
        public static int Shared = 5;
        public const int Limit = 10;
        public readonly int Fixed = 9;
        [NonSerialized] public int Scratch = 4;
        public int Prop { get; set; } = 6;
        public Action? Changed;

        /// <summary>
        /// Secret and Label let the tests set and see the private fields. Their own names are not
        /// keys: reading "Secret":99 leaves _secret at 11.
        /// </summary>
        public int Secret { get => _secret; set => _secret = value; }
        public string Label { get => label; set => label = value; }
        public int Hidden => hidden;
    }

    public class DerivedRecord : BaseRecord
    {
        public Mood mood = Mood.Giddy;
        /// <summary>
        /// long.MaxValue has more digits than a double can hold, so a detour through floating point
        /// would show in the text.
        /// </summary>
        public long big = long.MaxValue;
        public float ratio = 0.1f;
        public string text = "say \"hi\" ü ß 日本";
        public Inner? inner = new();
        public List<int>? counts = new() { 1, 2 };
        public Inner[]? items = { new() { size = 2, tag = "a" } };
        public Vector2 at = new(1.5f, -2f);
    }

    /// <summary>
    /// Fields of BaseRecord come first, then those of DerivedRecord, each group as declared. The
    /// vector is written through its X and Y fields, and -2f has no fraction part.
    /// </summary>
    private const string DefaultsJson =
        "{\"id\":7,\"_secret\":11,\"label\":\"base\",\"mood\":3,\"big\":9223372036854775807,\"ratio\":0.1," +
        "\"text\":\"say \\\"hi\\\" ü ß 日本\",\"inner\":{\"size\":1,\"tag\":\"t\"},\"counts\":[1,2]," +
        "\"items\":[{\"size\":2,\"tag\":\"a\"}],\"at\":{\"X\":1.5,\"Y\":-2}}";

    /// <summary>
    /// Each value differs from the one in DefaultsJson, so a field skipped in reading would show.
    /// The keys are in writing order, which lets the text be compared after a round trip.
    /// </summary>
    private const string OtherJson =
        "{\"id\":-1,\"_secret\":12,\"label\":\"read\",\"mood\":0,\"big\":-9223372036854775808,\"ratio\":2.5," +
        "\"text\":\"\",\"inner\":{\"size\":9,\"tag\":\"z\"},\"counts\":[],\"items\":[],\"at\":{\"X\":0,\"Y\":3}}";

    [Fact]
    public void Writes_fields_base_first_in_declaration_order_leaving_out_what_is_not_data()
    {
        Assert.Equal(DefaultsJson, JsonContract.ToJson(new DerivedRecord()));
    }

    [Fact]
    public void Reads_every_field_back_including_private_ones()
    {
        var read = JsonContract.FromJson<DerivedRecord>(OtherJson)!;

        Assert.Equal(OtherJson, JsonContract.ToJson(read));
        Assert.Equal((12, "read", Mood.Calm, long.MinValue), (read.Secret, read.Label, read.mood, read.big));
        Assert.Equal(9, read.inner!.size);
    }

    [Fact]
    public void Members_outside_the_contract_are_not_read_either()
    {
        // The value 99 is the initial value of none of these members, so one that was read would
        // stand out. Shared is static, and a read there would also reach the other tests.
        var read = JsonContract.FromJson<DerivedRecord>(
            "{\"hidden\":99,\"internalField\":99,\"Shared\":99,\"Fixed\":99,\"Scratch\":99,\"Prop\":99,\"Secret\":99,\"Label\":\"no\"}")!;

        Assert.Equal((2, 3, 5, 9, 4, 6, 11, "base"),
            (read.Hidden, read.internalField, BaseRecord.Shared, read.Fixed, read.Scratch, read.Prop, read.Secret, read.Label));
    }

    /// <summary>
    /// "ID" and "Mood" differ from the real keys in case alone and must not match. The unknown key
    /// holds nested arrays and objects, which the reader has to skip as a whole to reach "extra".
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"ID\":1,\"Mood\":0,\"unknown\":{\"deep\":[1,{\"x\":null}]},\"extra\":\"v\"}")]
    public void Missing_unknown_and_differently_cased_keys_keep_the_defaults(string json)
    {
        Assert.Equal(DefaultsJson, JsonContract.ToJson(JsonContract.FromJson<DerivedRecord>(json)));
    }

    [Fact]
    public void Null_reads_as_no_record_and_is_written_as_null()
    {
        // Null is a value here, not a missing key: it replaces the initial object, list, array or
        // string. For a number it is an error, as "id":null shows among the malformed cases.
        var read = JsonContract.FromJson<DerivedRecord>("{\"inner\":null,\"counts\":null,\"items\":null,\"text\":null}")!;

        Assert.Null(read.inner);
        Assert.Null(read.counts);
        Assert.Null(read.items);
        Assert.Contains("\"text\":null,\"inner\":null,\"counts\":null,\"items\":null,", JsonContract.ToJson(read));
    }

    private sealed class MadeByPrivateConstructor
    {
        public int n = 1;
        public int untouched;
        /// <summary>
        /// The value 5 is set in the constructor's body alone, so an object made without running it
        /// would have 0 in untouched. The JSON then changes n from 1 to 2.
        /// </summary>
        private MadeByPrivateConstructor() { untouched = 5; }
        public static MadeByPrivateConstructor Make() => new();
    }

    [Fact]
    public void Reading_starts_from_the_parameterless_constructor_even_when_it_is_private()
    {
        var read = JsonContract.FromJson<MadeByPrivateConstructor>("{\"n\":2}")!;

        Assert.Equal((2, 5), (read.n, read.untouched));
    }

    public sealed class Line { public string s = ""; }

    [Theory]
    [InlineData("a\"b", "a\\\"b")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("two\nlines\tand\r", "two\\nlines\\tand\\r")]
    [InlineData("bell\u0001\u001f", "bell\\u0001\\u001F")]
    [InlineData("Zoë grüßt 日本 café", "Zoë grüßt 日本 café")]
    [InlineData("<b> & 'x' + y / z", "<b> & 'x' + y / z")]
    public void Strings_escape_only_what_json_needs(string text, string written)
    {
        var json = JsonContract.ToJson(new Line { s = text });

        Assert.Equal("{\"s\":\"" + written + "\"}", json);
        Assert.Equal(text, JsonContract.FromJson<Line>(json)!.s);
    }

    public sealed class Numbers { public float f; }

    /// <summary>
    /// The text is the shortest that reads back as the same float: a third needs eight digits,
    /// 0.33333334. JSON has no number for NaN or the infinities, so they are written as quoted
    /// strings and must be read back from them.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(16777216f, "16777216")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(-0f, "-0")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void Floats_are_written_shortest_and_read_back_bit_for_bit(float value, string written)
    {
        var json = JsonContract.ToJson(new Numbers { f = value });

        Assert.Equal("{\"f\":" + written + "}", json);
        // Bits are compared because -0 and 0 are equal as floats, so a lost sign would pass
        // unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(JsonContract.FromJson<Numbers>(json)!.f));
    }

    /// <summary>
    /// These cover cut-off text, text after the end, an array as the root, comments and values that
    /// don't fit their field. The number for big is one more than long.MaxValue, and an enum name
    /// is refused because enums are read as numbers.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"id\":1}x")]
    [InlineData("[1,2]")]
    [InlineData("{\"id\":\"seven\"}")]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"id\":null}")]
    [InlineData("{\"big\":9223372036854775808}")]
    [InlineData("{\"mood\":\"Giddy\"}")]
    [InlineData("{\"inner\":5}")]
    [InlineData("{\"counts\":{\"a\":1}}")]
    [InlineData("{\"id\":1,/* note */\"mood\":0}")]
    public void Malformed_json_or_a_wrong_kind_of_value_fails(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonContract.FromJson<DerivedRecord>(json));
        Assert.ThrowsAny<JsonException>(() => JsonContract.FromJson(json, typeof(DerivedRecord)));

        // The same input must not throw here: failure comes back as false, a null value and a
        // message.
        Assert.False(JsonContract.TryFromJson<DerivedRecord>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TryFromJson_gives_the_value_and_no_error_on_success()
    {
        Assert.True(JsonContract.TryFromJson<DerivedRecord>("{\"id\":3}", out var value, out var error));
        Assert.Equal(3, value!.id);
        Assert.Null(error);
    }

    /// <summary>
    /// xUnit runs the tests of one class one after another, so a shared list is enough as long as
    /// each test clears it first.
    /// </summary>
    private static readonly List<string> Journal = new();

    public sealed class HookedChild : ISerializationCallbackReceiver
    {
        public int value;
        /// <summary>
        /// The entry holds the value at the time of the call, so "child 4 after" shows that the
        /// field was filled before the hook ran.
        /// </summary>
        public void OnBeforeSerialize() => Journal.Add($"child {value} before");
        public void OnAfterDeserialize() => Journal.Add($"child {value} after");
    }

    /// <summary>Keeps its parts in a live list that is folded into a saved total before writing and rebuilt after reading.</summary>
    public sealed class HookedParent : ISerializationCallbackReceiver
    {
        public int total;
        public HookedChild? child = new() { value = 1 };
        public List<HookedChild> more = new() { new() { value = 2 } };
        [NonSerialized] public List<int> parts = new();

        public void OnBeforeSerialize()
        {
            // The fields are written after this hook, so the new total is what reaches the JSON:
            // parts 2 and 3 give "total":5.
            total = parts.Sum();
            Journal.Add("parent before");
        }

        public void OnAfterDeserialize()
        {
            // The list isn't in the JSON, so it has to be rebuilt from the total just read: 8
            // gives a list holding 8.
            parts = new List<int> { total };
            Journal.Add($"parent after child={child?.value} more={more.Count}");
        }
    }

    [Fact]
    public void Before_write_hooks_run_parent_first_and_their_changes_are_written()
    {
        Journal.Clear();
        var parent = new HookedParent { parts = { 2, 3 } };

        var json = JsonContract.ToJson(parent);

        Assert.Equal("{\"total\":5,\"child\":{\"value\":1},\"more\":[{\"value\":2}]}", json);
        Assert.Equal(new[] { "parent before", "child 1 before", "child 2 before" }, Journal);
    }

    [Fact]
    public void After_read_hooks_run_once_the_fields_below_them_are_read()
    {
        Journal.Clear();

        var parent = JsonContract.FromJson<HookedParent>("{\"total\":8,\"child\":{\"value\":4},\"more\":[{\"value\":6},{\"value\":7}]}")!;

        // Children come before their parent, the reverse of the writing order. The parent's entry
        // already sees child 4 and two items, so its hook can rely on the objects below it.
        Assert.Equal(new[] { "child 4 after", "child 6 after", "child 7 after", "parent after child=4 more=2" }, Journal);
        Assert.Equal(new[] { 8 }, parent.parts);
    }

    [Fact]
    public void Overwrite_sets_only_the_named_fields_and_then_runs_the_after_read_hook()
    {
        var target = new DerivedRecord { id = 1, mood = Mood.Calm, Secret = 30 };

        // "Mood" doesn't match mood because of its case, so mood stays Calm. Secret isn't named
        // and keeps its 30, not the initial 11.
        JsonContract.FromJsonOverwrite("{\"id\":42,\"text\":\"new\",\"inner\":{\"size\":5},\"unknown\":[1],\"Mood\":3}", target);

        Assert.Equal((42, "new", Mood.Calm, 30), (target.id, target.text, target.mood, target.Secret));
        Assert.Equal((5, "t"), (target.inner!.size, target.inner.tag));

        Journal.Clear();
        var parent = new HookedParent();
        JsonContract.FromJsonOverwrite("{\"total\":4}", parent);
        // Only total is named, so the child and the list item aren't read and their hooks stay
        // silent; the parent's hook still runs.
        Assert.Equal(new[] { "parent after child=1 more=1" }, Journal);
        Assert.Equal(new[] { 4 }, parent.parts);
    }

    /// <summary>
    /// In the later cases a valid id, and once a label, come before the error. Assigning fields
    /// while still parsing would leave id at 42, so the whole text must be checked before the
    /// target is touched.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"id\":42")]
    [InlineData("{\"id\":42} {}")]
    [InlineData("{\"id\":42,\"mood\":\"Giddy\"}")]
    [InlineData("{\"id\":42,\"label\":\"x\",\"inner\":[]}")]
    public void A_failed_overwrite_changes_nothing(string json)
    {
        var target = new DerivedRecord { id = 1 };
        var before = JsonContract.ToJson(target);

        Assert.ThrowsAny<JsonException>(() => JsonContract.FromJsonOverwrite(json, target));
        Assert.Equal(before, JsonContract.ToJson(target));
    }
}
