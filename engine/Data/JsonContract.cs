using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rattlejar.Engine;

/// <summary>
/// The JSON form of every saved and fetched record.
/// <list type="bullet">
/// <item>Only fields are written, never properties: public instance fields, and non-public instance fields whose
/// name starts with "_" or that carry <see cref="SerializeFieldAttribute"/>. Static, readonly, const,
/// <see cref="NonSerializedAttribute"/> and delegate-typed fields are left out.</item>
/// <item>Order: base-class fields before derived-class fields, each class's in declaration order.</item>
/// <item>Enums are integers; nested records are objects; lists and arrays are arrays; a <c>null</c> value reads as
/// no record. Names are case-sensitive.</item>
/// <item>Reading starts from a new object made by the parameterless constructor (public or not), so a key that is
/// missing keeps the field's initial value; unknown keys are ignored.</item>
/// <item><see cref="ISerializationCallbackReceiver"/> hooks run on every record, nested ones too.</item>
/// <item>Strings: a quote is written <c>\"</c>, backslash <c>\\</c>, control characters escaped; other text
/// (accented and CJK letters, &lt; &gt; &amp; ' +) is written as it is. Floats are written in their shortest
/// round-trip form; NaN and infinities as the strings "NaN", "Infinity", "-Infinity".</item>
/// </list>
/// Malformed JSON or a value of the wrong kind throws <see cref="JsonException"/>. Safe to use from any thread.
/// </summary>
public static class JsonContract
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, JsonPropertyInfo>> MemberCache = new();

    /// <summary>The serializer settings of the contract (read-only, shared).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ApplyFieldContract } },
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Compact JSON of <paramref name="value"/>, written as its run-time type ("null" for null).</summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, Options);
    }

    /// <summary>Reads <paramref name="json"/>; on failure returns false with the reason and leaves
    /// <paramref name="value"/> at its default.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(json);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentNullException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Sets the fields of an existing record that the JSON object names; the others keep their current values.
    /// Every value is read before any field is set, so a malformed document changes nothing. A nested record named
    /// in the JSON is replaced as a whole. The target's <see cref="ISerializationCallbackReceiver.OnAfterDeserialize"/>
    /// runs afterwards.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType) throw new ArgumentException("A boxed value can't be filled in place; read a new one with FromJson", nameof(target));
        var members = MembersOf(type);

        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = Options.MaxDepth });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected a JSON object to fill a {type.Name}");

        var read = new List<(JsonPropertyInfo member, object? value)>();
        while (true)
        {
            if (!reader.Read()) throw new JsonException("The JSON object is not closed");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            var name = reader.GetString()!;
            if (!reader.Read()) throw new JsonException("The JSON object is not closed");
            if (members.TryGetValue(name, out var member))
                read.Add((member, JsonSerializer.Deserialize(ref reader, member.PropertyType, Options)));
            else
                reader.Skip();
        }
        if (reader.Read()) throw new JsonException("Unexpected data after the JSON object");

        foreach (var (member, value) in read) member.Set!(target, value);
        (target as ISerializationCallbackReceiver)?.OnAfterDeserialize();
    }

    /// <summary>The fields the contract writes for <paramref name="type"/>, in writing order.</summary>
    public static IReadOnlyList<FieldInfo> SerializedFields(Type type) => FieldCache.GetOrAdd(type, FindFields);

    private static Dictionary<string, JsonPropertyInfo> MembersOf(Type type) => MemberCache.GetOrAdd(type, t =>
    {
        var info = Options.GetTypeInfo(t);
        if (info.Kind != JsonTypeInfoKind.Object)
            throw new ArgumentException($"A {t.Name} is not a record of fields and can't be filled in place");
        var byName = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
        foreach (var p in info.Properties) byName[p.Name] = p;
        return byName;
    });

    private static FieldInfo[] FindFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (!IsSerialized(f)) continue;
                // A derived field hiding a base field of the same name takes the name.
                fields.RemoveAll(existing => existing.Name == f.Name);
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static bool IsSerialized(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType.IsPointer || f.FieldType.IsByRefLike) return false;
        return f.IsPublic || f.Name.StartsWith('_') || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false);
    }

    private static void ApplyFieldContract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)) return;

        info.Properties.Clear();
        foreach (var field in SerializedFields(type))
        {
            var member = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            member.Get = field.GetValue;
            member.Set = field.SetValue;
            info.Properties.Add(member);
        }

        if (!type.IsAbstract && !type.IsInterface)
        {
            if (type.IsValueType)
                info.CreateObject = () => Activator.CreateInstance(type)!;
            else
            {
                var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                info.CreateObject = ctor is not null
                    ? () => ctor.Invoke(null)
                    : () => throw new NotSupportedException($"{type.Name} needs a parameterless constructor to be read from JSON");
            }
        }

        if (typeof(ISerializationCallbackReceiver).IsAssignableFrom(type))
        {
            info.OnSerializing = static o => ((ISerializationCallbackReceiver)o).OnBeforeSerialize();
            info.OnDeserialized = static o => ((ISerializationCallbackReceiver)o).OnAfterDeserialize();
        }
    }
}
