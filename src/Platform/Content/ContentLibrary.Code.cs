using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// Content made in code (a test's items and templates) beside the folder's, and scene data written onto
/// objects made in code: tools and fixtures build their pieces the way a scene file does, with the same
/// names, conversions, references and errors.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>Makes an asset made in code known as "@<paramref name="path"/>" to scene data.</summary>
    public void AddAsset(string path, DataAsset asset)
    {
        asset.AssetPath = path;
        assets[path] = asset;
    }

    /// <summary>Makes a template made in code known as "$name" to scene data.</summary>
    public void AddTemplate(Template template) => templates[template.Name] = template;

    /// <summary>
    /// Writes the settings of a JSON object onto <paramref name="target"/> as a scene file would write them on a
    /// component; "#path" references are looked up among <paramref name="roots"/>. None when all went well,
    /// else the first error with its JSON path (the file is named <paramref name="file"/>).
    /// </summary>
    public ContentError? ApplySettings(object target, string json, IEnumerable<GameObject> roots, string file = "(code)")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            ObjectBuilder.RequireObject(doc.RootElement, file, "$");
            var world = target is Component c ? c.GameObject?.World : null;
            var ctx = new ObjectBuilder(this, world, file);
            ctx.Roots.AddRange(roots);
            ctx.FillMembers(target, doc.RootElement, "$");
            ctx.ResolveDeferred();
            return null;
        }
        catch (ContentException e) { return e.Error; }
        catch (JsonException e) { return new ContentError(file, e.Path is { Length: > 0 } p ? p : "$", $"not valid JSON: {e.Message}"); }
    }
}
