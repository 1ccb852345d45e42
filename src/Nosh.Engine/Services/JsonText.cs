using System.Text.Json;

namespace Nosh.Engine.Services;

/// <summary>
/// Checks that every text of a JSON value, names included, reads as valid Unicode. JSON's
/// escapes can spell a lone surrogate ("\ud800"), and raw bytes can be invalid UTF-8: the
/// parser lets both through, and reading such a text later throws.
/// </summary>
public static class JsonText
{
    public static bool IsValid(JsonElement element)
    {
        try
        {
            return Walk(element);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    if (!Walk(property.Value)) return false;
                }
                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!Walk(item)) return false;
                }
                return true;
            default:
                return true;
        }
    }
}
