using System.Globalization;
using Newtonsoft.Json;
using TileTable.Platform;

namespace Data;

/// <summary>The one place where objects become JSON text and back. Uses the JSON package's default settings
/// on a fresh serializer, so a global default set elsewhere cannot change the file format.</summary>
public static class SerializationHandler
{
    // As the package's own convenience reader: text after the value means the file is damaged.
    static JsonSerializer NewSerializer() => JsonSerializer.Create(new JsonSerializerSettings { CheckAdditionalContent = true });

    /// <summary>JSON text of the object, then the conversion if one is given; null (and a log line) on failure.</summary>
    public static string? SerializeObject<T>(T serializableObject, ConversionPipeline? conversionPipeline = null)
    {
        try
        {
            var writer = new StringWriter(new System.Text.StringBuilder(256), CultureInfo.InvariantCulture);
            using (var json = new JsonTextWriter(writer) { Formatting = Formatting.None })
                NewSerializer().Serialize(json, serializableObject, typeof(T));
            var text = writer.ToString();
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
            using var json = new JsonTextReader(new StringReader(text));
            return NewSerializer().Deserialize<T>(json);
        }
        catch (Exception e)
        {
            Log.LogError($"Could not deserialize {typeof(T).Name}: {e.Message}");
            return default;
        }
    }
}
