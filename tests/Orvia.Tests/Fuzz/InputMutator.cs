using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Orvia.Tests.Fuzz;

/// <summary>
/// Damages a valid input the ways outside data arrives damaged: flipped bits, cut-off ends, values
/// of the wrong type, numbers beyond every range, NaN and infinities, deep nesting, lost members.
/// Driven by one seeded random source, so a failing case repeats exactly.
/// </summary>
public sealed class InputMutator(int seed)
{
    private readonly Random random = new(seed);

    public int Next(int bound) => random.Next(bound);

    /// <summary>A damaged copy of a JSON text: at the text level or in one token of its tree.</summary>
    public string MutateJson(string json)
    {
        switch (random.Next(10))
        {
            case 0:
                return Encoding.UTF8.GetString(FlipBits(Encoding.UTF8.GetBytes(json)));
            case 1:
                return json[..random.Next(json.Length)];
            default:
                var tree = JToken.Parse(json);
                var tokens = (tree is JContainer container ? container.DescendantsAndSelf() : [tree]).Where(t => t is JValue or JContainer { Parent: JProperty or JArray }).ToList();
                if (tokens.Count == 0) return json;
                var target = tokens[random.Next(tokens.Count)];
                var replacement = Replacement(target);
                if (target == tree) return replacement;
                if (replacement == Remove)
                {
                    if (target.Parent is JProperty property) property.Remove();
                    else target.Remove();
                    return tree.ToString(Newtonsoft.Json.Formatting.None);
                }
                // Written as text so that NaN, huge numbers and deep nesting reach the reader raw.
                const string marker = "\"__fuzz_marker__\"";
                target.Replace(new JValue("__fuzz_marker__"));
                return tree.ToString(Newtonsoft.Json.Formatting.None).Replace(marker, replacement);
        }
    }

    private const string Remove = "<remove>";

    private string Replacement(JToken target) => random.Next(16) switch
    {
        0 => "null",
        1 => "\"text\"",
        2 => "[]",
        3 => "{}",
        4 => "true",
        5 => "NaN",
        6 => random.Next(2) == 0 ? "Infinity" : "-Infinity",
        7 => "123456789012345678901234567890",
        8 => "-9223372036854775809",
        9 => "1e308",
        10 => "-1",
        11 => int.MaxValue.ToString(CultureInfo.InvariantCulture),
        12 => new string('[', 300) + new string(']', 300),
        13 => "[null,null]",
        14 => Remove,
        _ => target.Type == JTokenType.String ? "\"" + new string('x', 1000) + "\"" : "0.5",
    };

    /// <summary>A damaged copy of binary data: flipped bits, a cut, a forged length or a repeated stretch.</summary>
    public byte[] MutateBytes(byte[] data)
    {
        var copy = (byte[])data.Clone();
        switch (random.Next(4))
        {
            case 0:
                return FlipBits(copy);
            case 1:
                return copy[..random.Next(copy.Length)];
            case 2:
            {
                // A chunk length or image size field overwritten with something large.
                var at = random.Next(Math.Max(1, copy.Length - 4));
                byte[] large = [0x7F, 0xFF, (byte)random.Next(256), (byte)random.Next(256)];
                large.AsSpan(0, Math.Min(4, copy.Length - at)).CopyTo(copy.AsSpan(at));
                return copy;
            }
            default:
            {
                var start = random.Next(copy.Length);
                var length = random.Next(copy.Length - start);
                return [.. copy[..start], .. copy.AsSpan(start, length), .. copy[start..]];
            }
        }
    }

    private byte[] FlipBits(byte[] data)
    {
        if (data.Length == 0) return data;
        var flips = 1 + random.Next(4);
        for (var i = 0; i < flips; i++) data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
        return data;
    }
}
