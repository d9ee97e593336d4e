using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// A material written as JSON under content/Materials: its shader, render queue and named
/// parameters ("floats": numbers, "vectors" and "colors": arrays of up to four numbers,
/// "textures": picture resource names).
/// </summary>
public static class MaterialFile
{
    public static Material Parse(string json)
    {
        var root = JObject.Parse(json);
        var mat = new Material((string?)root["shader"] ?? "Standard");
        if (root["renderQueue"] is { } queue) mat.renderQueue = (int)queue;
        if (root["floats"] is JObject floats)
            foreach (var (name, value) in floats) mat.SetFloat(name, (float)value!);
        if (root["vectors"] is JObject vectors)
            foreach (var (name, value) in vectors) mat.SetVector(name, Vector(value));
        if (root["colors"] is JObject colors)
            foreach (var (name, value) in colors)
            {
                var v = Vector(value, 1f);
                mat.SetColor(name, new Color(v.x, v.y, v.z, v.w));
            }
        if (root["textures"] is JObject textures)
            foreach (var (name, value) in textures)
                if ((string?)value is { Length: > 0 } picture) mat.SetTexture(name, Resources.Load<Texture2D>(picture));
        return mat;
    }

    private static Vector4 Vector(JToken? token, float lastDefault = 0f)
    {
        if (token is not JArray a || a.Count > 4) throw new FormatException("a vector is an array of up to four numbers");
        float At(int i, float d) => i < a.Count ? (float)a[i] : d;
        return new Vector4(At(0, 0f), At(1, 0f), At(2, 0f), At(3, lastDefault));
    }
}
