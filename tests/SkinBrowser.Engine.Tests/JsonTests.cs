/*
 * Checks the reader and writer in Json against small record classes declared at the end of the
 * class. Most tests read a text, then compare either the fields or the text that Json.Write makes
 * of the result. Reading forgives much inside a document but not a broken or incomplete one, which
 * must give null and an error. Other tests cover lists of many lengths, field order, and a record
 * type that cannot be handled.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public class JsonTests
{
    /// <summary>
    /// A missing or null field keeps its initial value, and so does one whose value does not fit:
    /// 1.5 or 99999999999 for an int, "maybe" for a bool, an object for a text. Values that can be
    /// converted are: the number -12.5e3 becomes text with its spelling kept, and "42" becomes 42.
    /// In a list, a null or an object keeps its place as an empty text, so later elements do not
    /// shift.
    /// </summary>
    [Theory]
    [InlineData("{}", """{"text":"d","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"unknown":{"a":[1,{"b":2}]},"text":"x","more":[]}""", """{"text":"x","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"text":1,"number":3}""", """{"text":"1","number":3,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"text":-12.5e3}""", """{"text":"-12.5e3","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"text":null,"number":null,"names":null}""", """{"text":"d","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("{\"text\":\"a\nb\tc\u0001\"}", """{"text":"a\nb\tc\u0001","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("{\"text\":\"q\\\"\n\",\"number\":2}", """{"text":"q\"\n","number":2,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"number":"42","flag":"true"}""", """{"text":"d","number":42,"flag":true,"names":[],"child":null}""")]
    [InlineData("""{"number":true,"flag":"maybe"}""", """{"text":"d","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"number":1.5}""", """{"text":"d","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"number":99999999999}""", """{"text":"d","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"text":{"a":[1]},"number":3}""", """{"text":"d","number":3,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"names":["a",2,null,{"x":1},"e"]}""", """{"text":"d","number":7,"flag":false,"names":["a","2","","","e"],"child":null}""")]
    [InlineData("""{"child":{"text":"c","child":{"number":1}}}""", """{"text":"d","number":7,"flag":false,"names":[],"child":{"text":"c","number":7,"flag":false,"names":[],"child":{"text":"d","number":1,"flag":false,"names":[],"child":null}}}""")]
    [InlineData("""{"text":"a","text":"b"}""", """{"text":"b","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"names":["a",],}""", """{"text":"d","number":7,"flag":false,"names":["a"],"child":null}""")]
    [InlineData("\uFEFF {\n\t\"text\" : \"x\" // note\n}\n", """{"text":"x","number":7,"flag":false,"names":[],"child":null}""")]
    [InlineData("""{"text":"0","names":["1","é","\u0041","\\","",9,"ab","\u007f"]}""", """{"text":"0","number":7,"flag":false,"names":["1","é","A","\\","","9","ab","\u007F"],"child":null}""")]
    [InlineData("{\"text\":\"x\",\n\"names\":[\"a\u0002\"]}", """{"text":"x","number":7,"flag":false,"names":["a\u0002"],"child":null}""")]
    [InlineData("""{"te\u0078t":"x","NUMBER":5}""", """{"text":"x","number":7,"flag":false,"names":[],"child":null}""")]
    public void Reading_is_lenient(string json, string written)
    {
        Assert.True(Json.TryRead<Node>(json, out var node, out var error), error);
        // Comparing the written form checks all fields at once, including those that had to keep
        // their initial value.
        Assert.Equal(written, Json.Write(node));
    }

    /// <summary>
    /// The text must hold exactly one object with nothing after it. Empty text, blank text and null
    /// are failures too, not an object with initial values, and so are an unclosed string, an
    /// unknown escape and a missing colon.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{")]
    [InlineData("""{"text":"abc""")]
    [InlineData("""{"text":"abc"} {}""")]
    [InlineData("""{"text":"bad \q escape"}""")]
    [InlineData("""{"text" "x"}""")]
    [InlineData("not json")]
    public void Text_that_is_not_one_object_fails(string json)
    {
        Assert.False(Json.TryRead<Node>(json, out var node, out var error));
        Assert.Null(node);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Every_field_kind_round_trips()
    {
        // The values sit at the edges of their types: the smallest int, the largest long,
        // fractions that need all their digits to come back equal, and an infinity, for which JSON
        // has no number.
        var original = new AllKinds
        {
            text = "é \"quoted\" \\ \n <tag> &",
            whole = int.MinValue,
            big = long.MaxValue,
            single = 0.1f,
            precise = 1.0 / 3,
            flag = true,
            inner = new Node { text = "in", names = ["x", "y"] },
            list = [new SkinPackdata { skinid = "0", skintype = "1" }],
            texts = ["a", ""],
            numbers = [3, -1, 0],
            records = [new SkinPackdata { skinid = "9" }],
            nested = [[1, 2], []],
            infinite = float.PositiveInfinity,
        };

        var json = Json.Write(original);
        Assert.True(Json.TryRead<AllKinds>(json, out var copy, out var error), error);

        Assert.Equal(original.text, copy!.text);
        Assert.Equal(original.whole, copy.whole);
        Assert.Equal(original.big, copy.big);
        Assert.Equal(original.single, copy.single);
        Assert.Equal(original.precise, copy.precise);
        Assert.True(copy.flag);
        Assert.Equal(["x", "y"], copy.inner!.names);
        Assert.Equal("1", copy.list[0].skintype);
        Assert.Equal(original.texts, copy.texts);
        Assert.Equal(original.numbers, copy.numbers);
        Assert.Equal("9", copy.records[0].skinid);
        Assert.Equal(original.nested, copy.nested);
        Assert.Equal(float.PositiveInfinity, copy.infinite);
        // Writing the copy again covers what is not compared one by one, such as the text of
        // inner.
        Assert.Equal(json, Json.Write(copy));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(33)]
    [InlineData(5000)]
    public void Lists_of_any_length_keep_every_element_in_its_place(int count)
    {
        // Every seventh element is null or of the wrong kind, which keeps its place with the empty value.
        string Text(int i) => i % 7 == 3 ? "null" : i % 7 == 5 ? "{\"a\":[1]}" : $"\"t{i}\"";
        // For i = 3 this gives null and for i = 5 a text that is no number; both must read as 0,
        // while i = 4 gives 4.
        string Number(int i) => i % 7 == 3 ? "null" : i % 7 == 5 ? "\"x\"" : $"{i}";
        // For i = 3 this gives null and for i = 5 an array where a record belongs. For i = 9 it
        // gives skinid "9" and skintype "1".
        string Record(int i) => i % 7 == 3 ? "null" : i % 7 == 5 ? "[1]" : $$"""{"skinid":"{{i}}","skintype":"{{i % 2}}"}""";
        var indexes = Enumerable.Range(0, count).ToArray();
        // The numbers are used twice, as a field of their own and as the first inner list of
        // nested, so arrays and lists of lists face the same gaps. With a count of 0 all of them
        // are empty.
        var json = $$"""{"texts":[{{string.Join(",", indexes.Select(Text))}}],"numbers":[{{string.Join(",", indexes.Select(Number))}}],"list":[{{string.Join(",", indexes.Select(Record))}}],"nested":[[{{string.Join(",", indexes.Select(Number))}}],[]]}""";

        Assert.True(Json.TryRead<AllKinds>(json, out var read, out var error), error);

        // Must mark the same positions as the three builders above: remainder 3 for null and 5 for
        // the wrong kind.
        var empty = (int i) => i % 7 is 3 or 5;
        Assert.Equal(indexes.Select(i => empty(i) ? "" : $"t{i}"), read!.texts);
        Assert.Equal(indexes.Select(i => empty(i) ? 0 : i), read.numbers);
        // A null entry must have become a record with empty fields; a null left in the list would
        // throw here.
        Assert.Equal(indexes.Select(i => empty(i) ? "" : $"{i}"), read.list.Select(e => e.skinid));
        Assert.Equal(indexes.Select(i => empty(i) ? "" : $"{i % 2}"), read.list.Select(e => e.skintype));
        Assert.Equal([[.. read.numbers], []], read.nested);
    }

    [Fact]
    public void A_list_cut_off_inside_fails_and_leaves_the_next_read_whole()
    {
        // Forty whole entries come before the cut, so the reader has already collected many when
        // the text ends inside the string of the next one.
        var entries = string.Join(",", Enumerable.Range(0, 40).Select(i => $$"""{"skinid":"{{i}}"}"""));

        Assert.False(Json.TryRead<SkinPackClass>($$"""{"skins":[{{entries}},{"skinid":"4""", out var cut, out var error));
        Assert.Null(cut);
        Assert.NotEqual("", error);

        // Read straight after the failure, this list must hold just its own two entries and none
        // of the forty collected before.
        Assert.True(Json.TryRead<SkinPackClass>("""{"skins":[{"skinid":"a"},{"skinid":"b"}]}""", out var whole, out error), error);
        Assert.Equal(["a", "b"], whole!.skins.Select(e => e.skinid));
    }

    [Fact]
    public void A_list_of_entries_writes_compactly_in_field_order_and_reads_back()
    {
        var entries = new List<SkinPackdata>
        {
            new() { skinid = "0", skintype = "0" },
            new() { skinid = "1", skintype = "0" },
        };

        var json = Json.Write(entries);

        // The list itself is the document here. An array as the outermost value is accepted when
        // the requested type is a list, though the same shape is refused for a record.
        Assert.Equal("""[{"skinid":"0","skintype":"0"},{"skinid":"1","skintype":"0"}]""", json);
        Assert.True(Json.TryRead<List<SkinPackdata>>(json, out var copy, out var error), error);
        Assert.Equal(["0", "1"], copy!.Select(e => e.skinid));
    }

    [Fact]
    public void Base_class_fields_come_first()
    {
        // The field inherited from Base is written before the one Derived declares.
        Assert.Equal("""{"first":1,"second":2}""", Json.Write(new Derived { first = 1, second = 2 }));
    }

    [Fact]
    public void Catalogue_sent_with_escaped_quotes_reads_after_the_unescape_step()
    {
        // In a raw string literal the backslashes are part of the text, so each quote really
        // arrives as a backslash and a quote. Json cannot read that until ServerText.TryUnescape
        // has removed that layer.
        const string Escaped = """{\"maxskin\":\"300\",\"maxskinpage\":20,\"skinpackname\":\"Pack\nTwo\",\"message\":\"ok\",\"skins\":[{\"skinid\":\"0\",\"skintype\":\"0\"},{\"skinid\":\"1\",\"skintype\":\"1\"}]}""";

        Assert.True(ServerText.TryUnescape(Escaped, out var text));
        Assert.True(Json.TryRead<SkinPackClass>(text, out var catalogue, out var error), error);

        Assert.Equal("300", catalogue!.maxskin);
        // The server text has 20 without quotes, but the field is a string and so receives "20".
        Assert.Equal("20", catalogue.maxskinpage);
        Assert.Equal("Pack\nTwo", catalogue.skinpackname);
        Assert.Equal("ok", catalogue.message);
        Assert.Equal(["0", "1"], catalogue.skins.Select(s => s.skintype));
    }

    [Fact]
    public void A_record_with_an_unsupported_field_type_is_reported()
    {
        // The document is empty, so it is the declared field type that is refused, not a value.
        // Reading reports this through the error text, whereas writing throws.
        Assert.False(Json.TryRead<Unsupported>("{}", out _, out var error));
        Assert.Contains("Dictionary", error);
        Assert.Throws<NotSupportedException>(() => Json.Write(new Unsupported()));
    }

    // Field names are the wire keys, so they keep the documents' spelling.
#pragma warning disable IDE1006
    public class Node
    {
        /// <summary>
        /// The initial values "d" and 7 differ from the empty text and 0, so a test can tell a
        /// field that kept its value from one that was reset.
        /// </summary>
        public string text = "d";
        public int number = 7;
        public bool flag;
        public List<string> names = [];
        public Node? child;
    }

    public class SkinPackdata
    {
        /// <summary>
        /// The empty initial values are what a null or wrong-kind list entry shows after reading.
        /// </summary>
        public string skinid = "";
        public string skintype = "";
    }

    public class SkinPackClass
    {
        /// <summary>
        /// Both counts are texts, so the catalogue may send them with or without quotes.
        /// </summary>
        public string maxskin = "";
        public string maxskinpage = "";
        public string skinpackname = "";
        public string message = "";
        public List<SkinPackdata> skins = [];
    }

    public class AllKinds
    {
        /// <summary>
        /// Holds one field for each kind the round trip covers, with records both as a list and as
        /// an array because the two are different field types.
        /// </summary>
        public string text = "";
        public int whole;
        public long big;
        public float single;
        public double precise;
        public bool flag;
        public Node? inner;
        public List<SkinPackdata> list = [];
        public string[] texts = [];
        public int[] numbers = [];
        public SkinPackdata[] records = [];
        public List<List<int>> nested = [];
        public float infinite;
    }

    public class Base
    {
        public int first;
    }

    public class Derived : Base
    {
        public int second;
    }

    public class Unsupported
    {
        /// <summary>
        /// A dictionary is the field type that the reader and writer must reject by name.
        /// </summary>
        public Dictionary<string, int> map = [];
    }
#pragma warning restore IDE1006
}
