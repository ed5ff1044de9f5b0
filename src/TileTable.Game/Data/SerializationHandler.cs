using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TileTable.Platform;

namespace Data;

/// <summary>The one place where objects become JSON text and back. The readers and writers are generated at
/// build time (<see cref="GameJsonContext"/> for the game's files; a tool hands in its own), so nothing is looked
/// up by reflection at run time. The text is the one the game's files have always held: fields by their names in
/// declaration order, nulls written, floating-point numbers with a decimal place (1500.0), texts escaped only
/// where JSON needs it (Turkish letters and emoji as they are), dates in ISO 8601 with the local offset. Comments
/// and trailing commas are read as if absent, names are matched regardless of case, text after the value is damage.</summary>
public static class SerializationHandler
{
    static readonly JsonSerializerOptions Compact = OptionsFor(GameJsonContext.Default);

    /// <summary>Options that read and write the game's JSON text with the readers and writers of
    /// <paramref name="resolver"/>. <paramref name="indented"/>: two spaces a level, a member a line.
    /// <paramref name="strict"/>: a member the type does not have, or a member given twice, is an error.</summary>
    public static JsonSerializerOptions OptionsFor(IJsonTypeInfoResolver resolver, bool indented = false, bool strict = false)
    {
        var o = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = indented,
            // Names are written as they are; texts go through EarlierText below.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Converters = { new EarlierText(), new EarlierSingle(), new EarlierDouble() },
        };
        if (strict)
        {
            o.UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow;
            o.AllowDuplicateProperties = false;
        }
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The JSON text of <paramref name="value"/>; throws when its type has no writer in the options.</summary>
    public static string Write<T>(T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(value, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));

    /// <summary>A new T read from <paramref name="text"/>; throws (a <see cref="JsonException"/> naming the member's
    /// path) when the text is not one T.</summary>
    public static T? Read<T>(string text, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize(text, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));

    /// <summary>JSON text of the object, then the conversion if one is given; null (and a log line) on failure.</summary>
    public static string? SerializeObject<T>(T serializableObject, ConversionPipeline? conversionPipeline = null)
    {
        try
        {
            var text = Write(serializableObject, Compact);
            return conversionPipeline == null ? text : conversionPipeline(text);
        }
        catch (Exception e)
        {
            Log.LogError($"Could not serialize {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The conversion first if one is given, then the text read into a new T; default (and a log line) on failure.</summary>
    public static T? DeserializeObject<T>(string? jsonString, ConversionPipeline? conversionPipeline = null)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(jsonString);
            var text = conversionPipeline == null ? jsonString : conversionPipeline(jsonString);
            return Read<T>(text, Compact);
        }
        catch (Exception e)
        {
            Log.LogError($"Could not deserialize {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    /// <summary>A text value as the game's files have always held it: only the quote, the backslash, control
    /// characters (\n, \t, \r, \b, \f by letter, the rest as \u00hh in small letters), U+0085 and the line and
    /// paragraph separators are escaped; every other character is written as it is.</summary>
    sealed class EarlierText : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString();

        // A key of a table is a name the game chose (an item kind, a setting, a day): the writer's own escaping
        // gives the same text for every such name.
        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString()!;
        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WritePropertyName(value);

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options)
        {
            var s = new StringBuilder(value.Length + 8).Append('"');
            for (var i = 0; i < value.Length; i++)
            {
                var c = value[i];
                // A pair of surrogates is one character; a lone half has no UTF-8 form and is written as U+FFFD,
                // as a file written through UTF-8 always had it.
                if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { s.Append(c).Append(value[++i]); continue; }
                if (char.IsSurrogate(c)) c = '\uFFFD';
                switch (c)
                {
                    case '"': s.Append("\\\""); break;
                    case '\\': s.Append("\\\\"); break;
                    case '\n': s.Append("\\n"); break;
                    case '\r': s.Append("\\r"); break;
                    case '\t': s.Append("\\t"); break;
                    case '\b': s.Append("\\b"); break;
                    case '\f': s.Append("\\f"); break;
                    case < ' ' or '\u0085' or '\u2028' or '\u2029': s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                    default: s.Append(c); break;
                }
            }
            writer.WriteRawValue(s.Append('"').ToString(), skipInputValidation: true);
        }
    }

    /// <summary>The shortest text that reads back as the same number, with ".0" when it would look whole
    /// (1500.0); NaN and the infinities as the texts "NaN", "Infinity", "-Infinity", which are read back, as is a
    /// number given as a text.</summary>
    static string Number(string shortest) =>
        shortest.IndexOfAny(['.', 'E', 'e']) >= 0 ? shortest : shortest + ".0";

    static string? NotFinite(double v) => double.IsNaN(v) ? "NaN" : double.IsPositiveInfinity(v) ? "Infinity" : double.IsNegativeInfinity(v) ? "-Infinity" : null;

    sealed class EarlierSingle : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String
                ? float.Parse(reader.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                : reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (NotFinite(value) is { } name) writer.WriteStringValue(name);
            else writer.WriteRawValue(Number(value.ToString("R", CultureInfo.InvariantCulture)), skipInputValidation: true);
        }
    }

    sealed class EarlierDouble : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String
                ? double.Parse(reader.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                : reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            if (NotFinite(value) is { } name) writer.WriteStringValue(name);
            else writer.WriteRawValue(Number(value.ToString("R", CultureInfo.InvariantCulture)), skipInputValidation: true);
        }
    }
}
