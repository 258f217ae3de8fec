/*
 * Turns save records into JSON text and back through one shared settings object.
 * SaveContractResolver decides by reflection which members take part, their order, and which of
 * them reading may assign. Vectors bypass it: two converters write lower-case component objects,
 * and both read through VectorParts. Writing and reading must use the same settings, since the
 * member rules and vector keys have to match on both sides.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

/// <summary>
/// The JSON form of the save and its rows: public instance fields in declaration order, then public
/// properties; nulls and never-saved fields left out; members that loop back skipped; enumerations as
/// numbers; unknown keys ignored; missing keys keep the record's defaults; invariant culture.
/// </summary>
public static class SaveJson
{
    /// <summary>
    /// Kept in one instance because the resolver caches the contract it builds for a type, so the
    /// reflection below isn't repeated on every save.
    /// </summary>
    public static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new SaveContractResolver(),
        NullValueHandling = NullValueHandling.Ignore,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // Lists from the file replace the record's defaults instead of being appended to them.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Culture = CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
        Formatting = Formatting.None,
        Converters = { new Vector2Converter(), new Vector3Converter() },
    };

    public static string Write(object record) => JsonConvert.SerializeObject(record, Settings);

    /// <summary>
    /// The text "null" gives default(T), so callers must expect null for a class; malformed text
    /// throws a JsonException.
    /// </summary>
    public static T Read<T>(string json) => JsonConvert.DeserializeObject<T>(json, Settings);
}

sealed class SaveContractResolver : DefaultContractResolver
{
    /// <summary>
    /// Gathers members in two passes, so the fields of the whole hierarchy come before any
    /// property. With A { a; P } and B : A { b; Q }, the order is a, b, P, Q.
    /// </summary>
    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var members = new List<MemberInfo>();
        foreach (var type in BaseFirst(objectType))
        {
            // DeclaredOnly keeps an inherited member from being listed again at each derived
            // level.
            const BindingFlags own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            // Reflection promises no order, so the metadata token supplies declaration order. The
            // sort stays within one type because tokens from different modules can't be compared.
            members.AddRange(type.GetFields(own)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(JsonIgnoreAttribute)))
                .OrderBy(f => f.MetadataToken));
        }
        foreach (var type in BaseFirst(objectType))
        {
            const BindingFlags own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            // Indexers need arguments and set-only properties have nothing to write, so both are
            // left out.
            members.AddRange(type.GetProperties(own)
                .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null && !p.IsDefined(typeof(JsonIgnoreAttribute)))
                .OrderBy(p => p.MetadataToken));
        }
        return members;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (member is PropertyInfo info)
        {
            // A property without a public setter is written to the file, but its value is passed
            // over on reading.
            property.Readable = true;
            property.Writable = info.SetMethod?.IsPublic == true;
        }
        else
        {
            property.Readable = property.Writable = true;
        }
        return property;
    }

    static IEnumerable<Type> BaseFirst(Type type)
    {
        var chain = new Stack<Type>();
        // Pushing from derived to base and enumerating the stack reverses the chain: C : B : A
        // comes out as A, B, C.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
        return chain;
    }
}

/// <summary>A 2D vector as {"x":..,"y":..}.</summary>
sealed class Vector2Converter : JsonConverter<Vector2>
{
    /// <summary>
    /// The default contract would use the field names X and Y; the reader matches only lower-case
    /// keys.
    /// </summary>
    public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); writer.WriteValue(value.X);
        writer.WritePropertyName("y"); writer.WriteValue(value.Y);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The existing value is ignored, so a component absent from the object becomes 0 and doesn't
    /// keep the record's default.
    /// </summary>
    public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existing, bool hasExisting, JsonSerializer serializer)
    {
        var v = VectorParts.Read(reader);
        return new Vector2(v.x, v.y);
    }
}

/// <summary>A 3D vector as {"x":..,"y":..,"z":..}.</summary>
sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); writer.WriteValue(value.X);
        writer.WritePropertyName("y"); writer.WriteValue(value.Y);
        writer.WritePropertyName("z"); writer.WriteValue(value.Z);
        writer.WriteEndObject();
    }

    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existing, bool hasExisting, JsonSerializer serializer)
    {
        var v = VectorParts.Read(reader);
        return new Vector3(v.x, v.y, v.z);
    }
}

/// <summary>
/// Shared by both converters; the 2D one drops z.
/// </summary>
static class VectorParts
{
    /// <summary>Reads an object of x, y and z numbers; absent or unknown members count as 0 or are skipped.</summary>
    public static (float x, float y, float z) Read(JsonReader reader)
    {
        float x = 0, y = 0, z = 0;
        if (reader.TokenType == JsonToken.Null) return (x, y, z);
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"A vector must be an object, found {reader.TokenType} at {reader.Path}");
        // Each pass starts on a property name and ends on the last token of its value. The loop
        // therefore stops on this object's EndObject, where the serializer expects a converter to
        // leave the reader.
        while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
        {
            var name = (string)reader.Value;
            reader.Read();
            if (reader.TokenType is not (JsonToken.Float or JsonToken.Integer))
            {
                // Skip moves past a whole nested object or array, so its inner keys aren't taken
                // for components: {"x":1,"q":{"y":2},"y":3} gives (1, 3, 0). A number in quotes is
                // passed over too.
                reader.Skip();
                continue;
            }
            float value = Convert.ToSingle(reader.Value, CultureInfo.InvariantCulture);
            switch (name)
            {
                case "x": x = value; break;
                case "y": y = value; break;
                case "z": z = value; break;
            }
        }
        return (x, y, z);
    }
}
