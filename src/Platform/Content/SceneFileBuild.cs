using System.Text.Json;

namespace SnackStack.Platform;

/// <summary>
/// A scene file built one root object at a time. The file is read and its outline checked when the build
/// begins; the references between its objects are resolved, and their components checked, as the last piece.
/// A fault ends the build with the file and JSON path, as a build in one go would report it.
/// </summary>
internal sealed class SceneFileBuild : ISceneBuild
{
    private readonly JsonDocument? doc;
    private readonly List<JsonElement> objects = new();
    private readonly ObjectBuilder? builder;
    private readonly Scene? scene;
    private int next;
    private int templateReadFor = -1;
    private bool finished;

    public SceneFileBuild(ContentLibrary library, string name, World world)
    {
        string rel = $"scenes/{name}.json";
        try
        {
            doc = ContentLibrary.ReadJson(library.ScenePath(name), rel);
            var root = doc.RootElement;
            ObjectBuilder.RequireObject(root, rel, "$");
            ObjectBuilder.CheckKeys(root, rel, "$", "objects");
            // A scene without its list of objects would play as an empty floor: that is a mistake in the file, not a level.
            if (!root.TryGetProperty("objects", out var objs)) throw new ContentException(rel, "$", "a scene needs \"objects\"");
            if (objs.ValueKind != JsonValueKind.Array) throw new ContentException(rel, "$.objects", "expected an array of objects");
            objects.AddRange(objs.EnumerateArray());
            scene = new Scene(name);
            builder = new ObjectBuilder(library, world, rel);
        }
        catch (ContentException e) { Fail(e); }
    }

    public float Done => finished ? 1f : (next + (templateReadFor == next ? 0.5f : 0f)) / (objects.Count + 1);
    public Scene? Scene { get; private set; }
    public ContentError? Error { get; private set; }

    public bool NextPieceReadsFile =>
        !finished && next < objects.Count && templateReadFor != next && builder!.NeedsTemplateRead(objects[next]);

    public bool Step()
    {
        if (finished) return true;
        try
        {
            if (next < objects.Count)
            {
                // A template read for the first time is a piece of its own, before the object made from it.
                if (templateReadFor != next && builder!.ReadTemplateOf(objects[next], $"$.objects[{next}]"))
                {
                    templateReadFor = next;
                    return false;
                }
                var go = builder!.BuildObject(objects[next], $"$.objects[{next}]");
                next++;
                scene!.Add(go);
                builder.Roots.Add(go);
                return false;
            }
            builder!.ResolveDeferred();
            builder.RunContentChecks();
            Scene = scene;
            End();
        }
        catch (ContentException e) { Fail(e); }
        return true;
    }

    private void Fail(ContentException e)
    {
        Error = e.Error;
        End();
    }

    private void End()
    {
        finished = true;
        objects.Clear();
        doc?.Dispose();
    }
}
