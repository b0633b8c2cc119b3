using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// A catalogue of 100,000 entries as the skin server may send it, with every double quote escaped: the app's
/// unescape step and lenient parse, side by side with a plain System.Text.Json parse of the unescaped text
/// (the baseline). The ratio column is the budget: at most 1.2.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBenchmark
{
    private static readonly JsonSerializerOptions PlainOptions = new() { IncludeFields = true };

    private string _escaped = "";
    private string _plain = "";

    [Params(100_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("{\"maxskin\":\"").Append(Entries).Append("\",\"maxskinpage\":\"").Append(Entries / 9)
            .Append("\",\"skinpackname\":\"Benchmark Pack\",\"message\":\"Success\",\"skins\":[");
        for (var i = 0; i < Entries; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append("{\"skinid\":\"").Append(i.ToString(CultureInfo.InvariantCulture)).Append("\",\"skintype\":\"").Append(i % 5 == 0 ? '1' : '0').Append("\"}");
        }
        _plain = text.Append("]}").ToString();
        _escaped = _plain.Replace("\"", "\\\"", StringComparison.Ordinal);
        if (Unescape_and_parse() != Entries || Plain_System_Text_Json_parse() != Entries)
        {
            throw new InvalidOperationException("The catalogue did not read back whole.");
        }
    }

    [Benchmark(Baseline = true)]
    public int Plain_System_Text_Json_parse() => JsonSerializer.Deserialize<SkinPackClass>(_plain, PlainOptions)!.skins.Count;

    [Benchmark]
    public int Unescape_and_parse()
    {
        if (!ServerText.TryUnescape(_escaped, out var unescaped) || !Json.TryRead<SkinPackClass>(unescaped, out var catalogue, out _))
        {
            return -1;
        }
        return catalogue!.skins.Count;
    }
}
