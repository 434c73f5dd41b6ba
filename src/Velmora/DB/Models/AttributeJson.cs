using Velmora.Engine.Device;

namespace Velmora.DB.Models;

/// <summary>
/// The JSON of the records stored in attribute values (garland and colourable configurations, overlay
/// placement), written and read by the app's field-name mapper.
/// </summary>
public static class AttributeJson
{
    public static string ToJson<T>(T record) => JsonMapper.ToJson(record);

    public static T? FromJson<T>(string text) => JsonMapper.FromJson<T>(text);
}
