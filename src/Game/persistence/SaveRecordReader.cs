using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Game.Persistence;

/// <summary>
/// Reads a saved record field by field: a field whose value has the wrong type (or is null) keeps
/// the new record's default and is named in the problems, a list keeps the entries it can read, and
/// the other fields are kept. Only text that is not a JSON object at all counts as unreadable.
/// </summary>
public static class SaveRecordReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    /// <summary>The record, or null when <paramref name="json"/> is not a JSON object.</summary>
    public static T? Read<T>(string json, List<string> problems) where T : class, new()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var record = new T();
            ReadFields(record, document.RootElement, problems);
            return record;
        }
    }

    private static void ReadFields(object record, JsonElement element, List<string> problems)
    {
        // the serializer takes the last of repeated keys; so does this
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
            values[property.Name] = property.Value;

        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!values.TryGetValue(field.Name, out var value))
                continue;
            if (value.ValueKind == JsonValueKind.Null)
            {
                problems.Add(field.Name + " was null");
                continue;
            }
            if (IsList(field.FieldType, out var elementType))
            {
                if (value.ValueKind != JsonValueKind.Array)
                {
                    problems.Add(field.Name + " was not a list");
                    continue;
                }
                var list = (IList)Activator.CreateInstance(field.FieldType)!;
                var dropped = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (TryConvert(item, elementType, out var converted))
                        list.Add(converted);
                    else
                        dropped++;
                }
                if (dropped > 0)
                    problems.Add(field.Name + " had " + dropped + " unreadable entries");
                field.SetValue(record, list);
                continue;
            }
            if (TryConvert(value, field.FieldType, out var read))
                field.SetValue(record, read);
            else
                problems.Add(field.Name + " had a value of the wrong type");
        }
    }

    private static bool TryConvert(JsonElement value, Type type, out object? converted)
    {
        converted = null;
        if (value.ValueKind == JsonValueKind.Null)
            return false;
        try
        {
            converted = value.Deserialize(type, SaveJson.Options);
            return converted is not null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException or OverflowException)
        {
            return false;
        }
    }

    private static bool IsList(Type type, out Type elementType)
    {
        elementType = typeof(object);
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
            return false;
        elementType = type.GetGenericArguments()[0];
        return true;
    }
}
