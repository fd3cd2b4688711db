/*
 * Holds the JSON settings with which SceneObjectTemplate turns a kept field's JSON into a member
 * value, anew for each instance when the field has no shared value. The converters registered in
 * Options replace the serializer's default object form for vectors, quaternions and colours with
 * compact arrays. Each converter's Read starts on the value's first token and leaves the reader on
 * its last, as System.Text.Json requires, and Write emits an array that the same converter can
 * read back.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.Assets.Templates;

/// <summary>
/// How field values are read from templates: public fields included, enumerations by name or number,
/// vectors, quaternions and colours as arrays of numbers. No converter reads a type name, so content
/// cannot choose what type is made.
/// </summary>
internal static class TemplateJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters =
        {
            new JsonStringEnumConverter(),
            new FloatsConverter<Vector2>(2, f => new Vector2(f[0], f[1]), v => [v.X, v.Y]),
            new FloatsConverter<Vector3>(3, f => new Vector3(f[0], f[1], f[2]), v => [v.X, v.Y, v.Z]),
            new FloatsConverter<Vector4>(4, f => new Vector4(f[0], f[1], f[2], f[3]), v => [v.X, v.Y, v.Z, v.W]),
            new FloatsConverter<Quaternion>(4, f => new Quaternion(f[0], f[1], f[2], f[3]), v => [v.X, v.Y, v.Z, v.W]),
            new ColorConverter(),
        },
    };

    /// <summary>
    /// Both delegates must use the same component order, or a written value would read back with
    /// its parts swapped. Read calls make only with exactly count numbers, so make may index up to
    /// count - 1 unchecked.
    /// </summary>
    private sealed class FloatsConverter<T>(int count, Func<float[], T> make, Func<T, float[]> split) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException($"a {typeof(T).Name} is an array of {count} numbers");
            var values = new float[count];
            var i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count is tested before the store, so a surplus number is refused instead of
                // overrunning the array; nested arrays, texts and nulls fail the token test.
                if (i >= count || reader.TokenType != JsonTokenType.Number)
                    throw new JsonException($"a {typeof(T).Name} is an array of {count} numbers");
                values[i++] = reader.GetSingle();
            }
            // Catches short arrays: [1, 2] for a Vector3 ends with i at 2, not 3.
            if (i != count)
                throw new JsonException($"a {typeof(T).Name} is an array of {count} numbers");
            return make(values);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var f in split(value))
                writer.WriteNumberValue(f);
            writer.WriteEndArray();
        }
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a] bytes, or as "#RRGGBB" / "#RRGGBBAA".</summary>
    private sealed class ColorConverter : JsonConverter<ColorRgba>
    {
        public override ColorRgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString()!;
                // The length picks the layout, since the parsed number alone cannot tell six
                // digits from eight. "#FF8000" parses to 0xFF8000, and the shifts and byte casts
                // give 255, 128, 0; "#FF800040" adds an alpha of 64.
                if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v))
                    return text.Length == 7
                        ? new ColorRgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
                        : new ColorRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                throw new JsonException("a colour text is \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("a colour is an array of 3 or 4 bytes or a \"#RRGGBB\" text");
            // Alpha starts at 255, so [10, 20, 30] reads as an opaque colour.
            Span<byte> c = [0, 0, 0, 255];
            var i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The index test comes first, so a fifth element never reaches c[4]; numbers such
                // as 256 or -1 make TryGetByte return false.
                if (i >= 4 || !reader.TryGetByte(out c[i]))
                    throw new JsonException("a colour is an array of 3 or 4 bytes");
                i++;
            }
            if (i < 3)
                throw new JsonException("a colour is an array of 3 or 4 bytes");
            return new ColorRgba(c[0], c[1], c[2], c[3]);
        }

        /// <summary>
        /// Writes four numbers even for a colour read from text or from three bytes, so alpha is
        /// kept explicitly.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, ColorRgba value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.R);
            writer.WriteNumberValue(value.G);
            writer.WriteNumberValue(value.B);
            writer.WriteNumberValue(value.A);
            writer.WriteEndArray();
        }
    }
}
