using System.Text.Json;
using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>
/// A dictionary stored as two parallel lists, <see cref="keyData"/> and <see cref="valueData"/>: in JSON it
/// is the object <c>{"keyData": [...], "valueData": [...]}</c>. Before it is written the lists are refilled
/// from the dictionary in its enumeration order; after it is read the dictionary is rebuilt from the pairs
/// at equal positions, up to the shorter list (a repeated key keeps the later value).
/// </summary>
[JsonConverter(typeof(SerializedDictionaryConverterFactory))]
public class SerializedDictionary<K, V> : Dictionary<K, V>, IJsonOnSerializing, IJsonOnDeserialized
    where K : notnull
{
    public List<K> keyData = [];
    public List<V> valueData = [];

    /// <summary>Refills both lists from the dictionary.</summary>
    public void OnSerializing()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var (key, value) in this)
        {
            keyData.Add(key);
            valueData.Add(value);
        }
    }

    /// <summary>Rebuilds the dictionary from the lists.</summary>
    public void OnDeserialized()
    {
        Clear();
        var count = Math.Min(keyData.Count, valueData.Count);
        for (var i = 0; i < count; i++)
            this[keyData[i]] = valueData[i];
    }
}

/// <summary>Reads and writes every <see cref="SerializedDictionary{K, V}"/> as its two lists.</summary>
public sealed class SerializedDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => Definition(typeToConvert) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var arguments = Definition(typeToConvert)!.GetGenericArguments();
        return (JsonConverter)Activator.CreateInstance(typeof(Converter<,,>).MakeGenericType(typeToConvert, arguments[0], arguments[1]))!;
    }

    private static Type? Definition(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializedDictionary<,>))
                return t;
        }
        return null;
    }

    private sealed class Converter<D, K, V> : JsonConverter<D>
        where D : SerializedDictionary<K, V>, new()
        where K : notnull
    {
        public override D Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException("a serialised dictionary is an object with \"keyData\" and \"valueData\"");
            var result = new D();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "keyData":
                        result.keyData = JsonSerializer.Deserialize<List<K>>(ref reader, options) ?? [];
                        break;
                    case "valueData":
                        result.valueData = JsonSerializer.Deserialize<List<V>>(ref reader, options) ?? [];
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            result.OnDeserialized();
            return result;
        }

        public override void Write(Utf8JsonWriter writer, D value, JsonSerializerOptions options)
        {
            value.OnSerializing();
            writer.WriteStartObject();
            writer.WritePropertyName("keyData");
            JsonSerializer.Serialize(writer, value.keyData, options);
            writer.WritePropertyName("valueData");
            JsonSerializer.Serialize(writer, value.valueData, options);
            writer.WriteEndObject();
        }
    }
}
