/*
 * Checks that materials load from JSON files under a content root, with their shader, queue and
 * parameters, and that the shipped lens material names a shader with the uniforms it needs. The
 * first test writes its own files to a temporary folder; the second uses the shipped content.
 */
using Coaster.Engine;

namespace Coaster.Tests.Rendering;

public class MaterialResourceTests
{
    [Fact]
    public void AMaterialFileGivesItsShaderAndNamedParameters()
    {
        var root = Directory.CreateTempSubdirectory("coaster-materials-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Materials"));
            File.WriteAllText(Path.Combine(root, "Materials", "Glow.json"), """
                { "shader": "Unlit/Color", "renderQueue": 3000,
                  "floats": { "_Power": 2.5 }, "vectors": { "_Shift": [0.5, 1] }, "colors": { "_Color": [1, 0, 0] } }
                """);
            File.WriteAllText(Path.Combine(root, "Materials", "Broken.json"), """{ "vectors": { "_Shift": "left" } }""");
            using var host = new HeadlessHost(contentRoot: root);
            var mat = Resources.Load<Material>("Materials/Glow")!;
            Assert.Equal(("Unlit/Color", 3000, "Glow"), (mat.shader, mat.renderQueue, mat.name));
            Assert.Equal(2.5f, mat.GetFloat("_Power"));
            // The file gives two numbers; the missing ones become 0. A colour of three numbers
            // gets an alpha of 1 instead.
            Assert.Equal(new Vector4(0.5f, 1f, 0f, 0f), mat.GetVector("_Shift"));
            Assert.Equal(new Color(1f, 0f, 0f, 1f), mat.color);
            Assert.Null(Resources.Load<Material>("Materials/Missing"));
            Assert.Null(Resources.Load<Material>("Materials/Broken"));
            // A missing and a broken file both load as null, with one error between them.
            Assert.Single(host.Errors);
        }
        finally
        {
            // Runs even when an assertion fails, and after the host, declared inside the try, has
            // been disposed.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheShippedLensMaterialNamesItsShader()
    {
        using var host = new HeadlessHost();
        var mat = Resources.Load<Material>("Materials/DimselDistortion")!;
        var shader = Shader.Find(mat.shader)!;
        // The shader may have further uniforms; these five are the least it must have.
        Assert.Superset(new HashSet<string> { "_MainTex", "_SHIFT", "_CONVERGE", "_Center", "_AberrationOffset" }, shader.uniforms.ToHashSet());
    }
}
