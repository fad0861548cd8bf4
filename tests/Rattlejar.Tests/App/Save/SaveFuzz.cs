using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.App.Save;

/// <summary>
/// A seeded generator of damaged save records and the checks every one must pass. Each case damages a played
/// player's record in one way (flipped characters, a cut, a value of the wrong type, a huge number, NaN, deep
/// nesting, escaped quotes inside inner texts, broken lists) and is loaded on a fresh start. It must load without an
/// exception escaping; every feature whose text the damage left alone must read back exactly; lives and balances must
/// stay in range; and the next save must write a record that loads again with no complaint and the same texts.
/// Shared by the test suite (a few thousand cases) and the bench's "save-fuzz" command (as many as asked).
/// </summary>
public static class SaveFuzz
{
    public enum Damage { FlipCharacters, Truncate, WrongType, HugeNumber, NotANumber, DeepNesting, EscapedQuotes, BrokenLists }

    /// <summary>Counts over a run; <see cref="Failures"/> holds the first few broken cases in full.</summary>
    public sealed class Report
    {
        public int Cases, Crashes, FullResets, FeatureResets, FeaturesKept, BadNextSaves, OutOfRange;
        public readonly int[] ByDamage = new int[Enum.GetValues<Damage>().Length];
        public readonly List<string> Failures = new();
        public int Failed => Crashes + BadNextSaves + OutOfRange + _lostFeatures;
        internal int _lostFeatures;
        public int LostFeatures => _lostFeatures;

        internal void Fail(string what, Damage d, string record)
        {
            if (Failures.Count < 5) Failures.Add(what + " [" + d + "] " + (record.Length > 600 ? record[..600] + "…" : record));
        }
    }

    private static readonly string[] WrongValues =
        { "\"text\"", "\"\"", "true", "false", "null", "[]", "[1,2]", "{}", "{\"a\":1}", "0", "-1", "1.5", "\"12\"" };

    private static readonly string[] HugeValues =
        { "1e400", "-1e400", "1e39", "9999999999999999999", "2147483648", "-2147483649", "1.7976931348623157e308", "123456789012345678901234567890" };

    private static readonly string[] NotANumbers = { "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "Infinity", "-Infinity" };

    /// <summary>Runs <paramref name="count"/> cases from <paramref name="seed"/> on the given host, starting each from
    /// <paramref name="original"/> (a record whose features all load cleanly).</summary>
    public static Report Run(SaveHost h, string original, int seed, int count)
    {
        var originalTexts = FeatureTexts(original) ?? throw new ArgumentException("The original record doesn't read", nameof(original));
        var report = new Report();
        var random = new Random(seed);
        var damages = Enum.GetValues<Damage>();
        for (var n = 0; n < count; n++)
        {
            var damage = damages[random.Next(damages.Length)];
            var record = Make(damage, original, random);
            report.Cases++;
            report.ByDamage[(int)damage]++;
            Check(h, report, damage, record, originalTexts);
        }
        return report;
    }

    private static void Check(SaveHost h, Report report, Damage damage, string record, Dictionary<string, string> original)
    {
        h.Restart();
        SaveHost.Store(record);
        h.Restart();
        try
        {
            PlayerProgressController.LoadPlayerProgress();
        }
        catch (Exception e)
        {
            report.Crashes++;
            report.Fail("load threw " + e.GetType().Name + ": " + e.Message, damage, record);
            return;
        }
        if (h.Log.Has(LogLevel.Warning, "Failed to load player data from disk") || h.Log.HasContaining(LogLevel.Exception, "Invalid save data. Clearing"))
            report.FullResets++;
        report.FeatureResets += h.Log.Entries.Count(e => e.Message.StartsWith("No data found for key", StringComparison.Ordinal)
                                                        || e.Message.Contains("Invalid data string", StringComparison.Ordinal)
                                                        || e.Message == "Invalid save data. Resetting");

        // Damage resets only its own feature: a text the damage left as it was reads back exactly.
        var now = SaveRecords.CurrentTexts();
        var damaged = FeatureTexts(record);
        if (damaged is not null)
            foreach (var (key, text) in damaged)
            {
                if (!original.TryGetValue(key, out var was) || was != text) continue;
                if (now[key] == was) report.FeaturesKept++;
                else
                {
                    report._lostFeatures++;
                    report.Fail("the untouched feature " + key + " changed to " + now[key], damage, record);
                }
            }

        if (!InRange(out var why))
        {
            report.OutOfRange++;
            report.Fail(why, damage, record);
        }

        // The next save writes a valid record: it loads again without a complaint and gives the same texts.
        try
        {
            PlayerProgressController.SavePlayerProgress();
            var saved = SaveHost.Stored;
            var keys = JsonNode.Parse(saved)!["stateKeys"]!.AsArray().Select(k => k!.GetValue<string>()).ToArray();
            if (!keys.SequenceEqual(SaveRecords.Keys)) throw new InvalidDataException("keys " + string.Join(",", keys));
            h.Restart();
            PlayerProgressController.LoadPlayerProgress();
            var complaints = h.Log.Entries.Where(e => e.Level > LogLevel.Info).Select(e => e.Message).ToList();
            if (complaints.Count > 0) throw new InvalidDataException(string.Join("; ", complaints));
            if (!SaveRecords.CurrentTexts().SequenceEqual(now)) throw new InvalidDataException("the reloaded texts differ");
        }
        catch (Exception e)
        {
            report.BadNextSaves++;
            report.Fail("next save: " + e.Message, damage, record);
        }
    }

    /// <summary>Lives and balances a damaged record must never produce.</summary>
    private static bool InRange(out string why)
    {
        why = "";
        var progress = PlayerLives.GetLifeProgress();
        if (!double.IsFinite(progress) || progress < 0) { why = "life progress " + progress; return false; }
        foreach (var item in Inventory.Global.AllItems)
            if (item.quantity < 0) { why = item.itemId + " balance " + item.quantity; return false; }
        return true;
    }

    /// <summary>The feature texts by key of a stored record whose lists read and match, else null.</summary>
    private static Dictionary<string, string>? FeatureTexts(string record)
    {
        try
        {
            var root = JsonNode.Parse(record) as JsonObject;
            if (root?["stateKeys"] is not JsonArray keys || root["stateData"] is not JsonArray data || keys.Count != data.Count) return null;
            var texts = new Dictionary<string, string>();
            for (var i = 0; i < keys.Count; i++)
                if (keys[i] is JsonValue k && k.TryGetValue<string>(out var key) && data[i] is JsonValue d && d.TryGetValue<string>(out var text))
                    texts.TryAdd(key, text);
            return texts;
        }
        catch (JsonException) { return null; }
    }

    public static string Make(Damage damage, string original, Random random)
    {
        switch (damage)
        {
            case Damage.FlipCharacters:
            {
                var chars = original.ToCharArray();
                for (var i = random.Next(1, 4); i > 0; i--) chars[random.Next(chars.Length)] = (char)random.Next(32, 127);
                return new string(chars);
            }
            case Damage.Truncate:
                return original[..random.Next(original.Length)];
            case Damage.BrokenLists:
            {
                var root = JsonNode.Parse(original)!.AsObject();
                var keys = root["stateKeys"]!.AsArray();
                var data = root["stateData"]!.AsArray();
                switch (random.Next(5))
                {
                    case 0: keys.RemoveAt(random.Next(keys.Count)); break;                       // unequal lengths
                    case 1: { var i = random.Next(keys.Count); keys.RemoveAt(i); data.RemoveAt(i); break; }
                    case 2: { var i = random.Next(keys.Count); keys[i] = "unknown" + i; break; }  // a key no saver has
                    case 3: data[random.Next(data.Count)] = JsonNode.Parse(WrongValues[random.Next(WrongValues.Length)]); break;
                    default:
                    {   // the lists in another order, one entry doubled
                        var pairs = keys.Select((k, i) => (k!.GetValue<string>(), data[i]!.GetValue<string>())).OrderBy(_ => random.Next()).ToList();
                        pairs.Add(pairs[random.Next(pairs.Count)]);
                        return SaveRecords.Record(pairs.Select(p => ((string?)p.Item1, (string?)p.Item2)));
                    }
                }
                return root.ToJsonString();
            }
            default:
                return DamageInner(damage, original, random);
        }
    }

    /// <summary>Damages the inner text of one feature, leaving the record around it valid.</summary>
    private static string DamageInner(Damage damage, string original, Random random)
    {
        var root = JsonNode.Parse(original)!.AsObject();
        var data = root["stateData"]!.AsArray();
        var index = random.Next(data.Count);
        var inner = data[index]!.GetValue<string>();
        var node = JsonNode.Parse(inner)!;
        var spots = new List<(JsonNode parent, object at, JsonNode? value)>();
        Collect(node, spots);
        string text;
        if (spots.Count == 0)
            text = damage == Damage.DeepNesting ? new string('[', 300) + new string(']', 300) : "{\"x\":" + Value(damage, random, null) + "}";
        else
        {
            var (parent, at, value) = spots[random.Next(spots.Count)];
            const string Marker = "\u0001fuzz\u0001";
            Set(parent, at, Marker);
            text = node.ToJsonString(JsonContract.Options).Replace("\"" + Marker + "\"", Value(damage, random, value), StringComparison.Ordinal);
        }
        data[index] = text;
        return root.ToJsonString(JsonContract.Options);
    }

    private static string Value(Damage damage, Random random, JsonNode? was) => damage switch
    {
        Damage.WrongType => WrongValues[random.Next(WrongValues.Length)],
        Damage.HugeNumber => HugeValues[random.Next(HugeValues.Length)],
        Damage.NotANumber => NotANumbers[random.Next(NotANumbers.Length)],
        Damage.DeepNesting => Nest(random.Next(2) == 0 ? 30 : 400, was),
        _ => random.Next(4) switch
        {
            0 => "\"Zoë says \\\"hi\\\" \\\\ 日本\"",
            1 => "\"\\\"\\\\\\\"\\u0022\\\\u0022\"",
            2 => "\"unterminated \\\"",         // a broken escape: the inner text no longer parses
            _ => "\"\\ud800 lone surrogate\"",
        },
    };

    private static string Nest(int depth, JsonNode? inner)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < depth; i++) sb.Append(i % 2 == 0 ? "[" : "{\"a\":");
        sb.Append(inner?.ToJsonString() ?? "0");
        for (var i = depth - 1; i >= 0; i--) sb.Append(i % 2 == 0 ? "]" : "}");
        return sb.ToString();
    }

    private static void Collect(JsonNode node, List<(JsonNode, object, JsonNode?)> spots)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToList()) { spots.Add((o, k, v)); if (v is not null) Collect(v, spots); }
        else if (node is JsonArray a)
            for (var i = 0; i < a.Count; i++) { spots.Add((a, i, a[i])); if (a[i] is { } v) Collect(v, spots); }
    }

    private static void Set(JsonNode parent, object at, string value)
    {
        if (parent is JsonObject o) o[(string)at] = value;
        else ((JsonArray)parent)[(int)at] = value;
    }
}
