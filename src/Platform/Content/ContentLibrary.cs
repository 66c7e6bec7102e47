using System.Text.Json;
using System.Text.Unicode;

namespace SnackStack.Platform;

/// <summary>
/// Reads the content folder: scenes, templates and shared data assets. Data assets and templates are
/// loaded once and shared by every scene, so the same "@items/juice" is the same object in every level.
/// Every failure comes back as one <see cref="ContentError"/> naming the file and the JSON path.
/// </summary>
public sealed partial class ContentLibrary : ISceneProvider
{
    private readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> templateRoots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplatePlan> templatePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, (object? value, string? error)>> stringValues = new();

    // The templates whose first build is under way, outermost first, each with whether the one before
    // builds it into itself: one that turns up again through such steps only contains itself.
    private readonly List<(string Name, bool Contained)> templatesLoading = new();

    public ContentLibrary(string root, TypeRegistry types)
    {
        Root = Path.GetFullPath(root);
        Types = types;
    }

    public string Root { get; }
    public TypeRegistry Types { get; }

    /// <summary>The sound clips content/audio defines; when set, a sound that names another clip is a content error.</summary>
    public IReadOnlySet<string>? SoundClips { get; set; }

    /// <summary>Teaches the loader a type written as a plain string in scene data (a sprite path, for one).</summary>
    public void RegisterStringValue<T>(Func<string, (object? value, string? error)> parse) => stringValues[typeof(T)] = parse;

    internal bool TryParseStringValue(Type t, string text, out object? value, out string? error)
    {
        value = null; error = null;
        if (!stringValues.TryGetValue(t, out var parse)) return false;
        (value, error) = parse(text);
        return true;
    }

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".json");

    public bool Exists(string name) => File.Exists(ScenePath(name));

    public IEnumerable<string> SceneNames() =>
        Directory.Exists(Path.Combine(Root, "scenes"))
            ? Directory.GetFiles(Path.Combine(Root, "scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order()
            : [];

    public Scene? Build(string name, World world, out ContentError? error)
    {
        error = null;
        try { return BuildScene(name, world); }
        catch (ContentException e) { error = e.Error; return null; }
    }

    /// <summary>A data asset by path ("items/juice"); none (with the error) when it is missing or bad.</summary>
    public T? GetAsset<T>(string path, out ContentError? error) where T : DataAsset
    {
        error = null;
        try { return LoadAsset(path, "(code)", "$") as T; }
        catch (ContentException e) { error = e.Error; return null; }
    }

    public Template? GetTemplate(string name, out ContentError? error)
    {
        error = null;
        try { return LoadTemplate(name, "(code)", "$"); }
        catch (ContentException e) { error = e.Error; return null; }
    }

    /// <summary>Loads every scene, template and asset once, to report the first bad file.</summary>
    public ContentError? ValidateAll(World world)
    {
        foreach (var s in SceneNames())
        {
            Build(s, world, out var err);
            if (err != null) return err;
        }
        var tdir = Path.Combine(Root, "templates");
        if (Directory.Exists(tdir))
            foreach (var f in Directory.GetFiles(tdir, "*.json"))
            {
                GetTemplate(Path.GetFileNameWithoutExtension(f), out var err);
                if (err != null) return err;
            }
        return null;
    }

    // ---- scenes ----

    private Scene BuildScene(string name, World world)
    {
        var build = new SceneFileBuild(this, name, world);
        while (!build.Step()) { }
        if (build.Error is { } e) throw new ContentException(e.File, e.JsonPath, e.Message);
        return build.Scene!;
    }

    /// <summary>Builds the scene one root object a step, for a load spread over frames.</summary>
    public ISceneBuild BeginBuild(string name, World world) => new SceneFileBuild(this, name, world);

    // ---- templates ----

    /// <summary>
    /// The template by name, loaded on first use. <paramref name="contained"/> when the caller builds a copy of
    /// it into an object of its own (a "template" key), which a template must not do to itself; naming one
    /// as a value ("$station") may come back round, as a catalog of stations named by a station does.
    /// </summary>
    internal Template LoadTemplate(string name, string fromFile, string fromPath, bool contained = false)
    {
        if (contained && ContainmentLoop(name) is { } loop)
            throw new ContentException(fromFile, fromPath, $"template '{name}' contains itself ({loop})");
        if (templates.TryGetValue(name, out var t)) return t;
        string rel = $"templates/{name}.json";
        string full = Path.Combine(Root, "templates", name + ".json");
        if (!IsPlainName(name) || !File.Exists(full)) throw new ContentException(fromFile, fromPath, $"template '{name}' not found ({rel})");
        using (var doc = ReadJson(full, rel))
        {
            var root = doc.RootElement;
            ObjectBuilder.RequireObject(root, rel, "$");
            ObjectBuilder.CheckKeys(root, rel, "$", "object");
            if (!root.TryGetProperty("object", out var obj)) throw new ContentException(rel, "$", "a template needs an \"object\"");
            templateRoots[name] = obj.Clone();
        }
        var template = new Template(name, world => BuildTemplateObject(name, world, inPlay: true));
        templates[name] = template;
        // Build once now so that a bad template stops the load instead of a later frame of play; the steps
        // of this build are kept, and every copy made during play replays them.
        templatesLoading.Add((name, contained));
        try
        {
            var ctx = new ObjectBuilder(this, new World(), rel, keepsPlan: true);
            var go = ctx.BuildObject(templateRoots[name], "$.object", out var plan);
            ctx.Roots.Add(go);
            ctx.ResolveDeferred();
            if (ctx.Replayable) templatePlans[name] = new TemplatePlan(this, plan);
        }
        catch { templates.Remove(name); templateRoots.Remove(name); throw; }
        finally { templatesLoading.RemoveAt(templatesLoading.Count - 1); }
        return template;
    }

    internal bool IsTemplateLoaded(string name) => templates.ContainsKey(name);

    /// <summary>"a > b > a" when building <paramref name="name"/> into the template loading now closes a chain of containment.</summary>
    private string? ContainmentLoop(string name)
    {
        for (int i = templatesLoading.Count - 1; i >= 0; i--)
        {
            if (templatesLoading[i].Name == name)
                return string.Join(" > ", templatesLoading.Skip(i).Select(t => t.Name).Append(name));
            if (!templatesLoading[i].Contained) return null;
        }
        return null;
    }

    /// <summary>Whether the template's copies are made by compiled setters yet; false for one never loaded.</summary>
    internal bool IsTemplateCompiled(string name) => templatePlans.TryGetValue(name, out var plan) && plan.IsCompiled;

    internal GameObject BuildTemplateObject(string name, World world, bool inPlay = false)
    {
        if (templatePlans.TryGetValue(name, out var plan)) return plan.Build(world, inPlay);
        string rel = $"templates/{name}.json";
        var ctx = new ObjectBuilder(this, world, rel);
        var go = ctx.BuildObject(templateRoots[name], "$.object");
        ctx.Roots.Add(go);
        ctx.ResolveDeferred();
        return go;
    }

    // ---- data assets ----

    internal DataAsset LoadAsset(string path, string fromFile, string fromPath)
    {
        if (assets.TryGetValue(path, out var a)) return a;
        string rel = $"assets/{path}.json";
        string full = Path.Combine(Root, "assets", path + ".json");
        if (!IsPlainName(path) || !File.Exists(full)) throw new ContentException(fromFile, fromPath, $"data asset '@{path}' not found ({rel})");
        using var doc = ReadJson(full, rel);
        var root = doc.RootElement;
        ObjectBuilder.RequireObject(root, rel, "$");
        if (!root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(rel, "$.type", "a data asset needs a \"type\"");
        var type = Types.Find(typeEl.GetString()!);
        if (type == null || !typeof(DataAsset).IsAssignableFrom(type))
            throw new ContentException(rel, "$.type", $"unknown data asset type '{typeEl.GetString()}'");
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.AssetPath = path;
        assets[path] = asset; // before its fields, so assets may name each other
        try
        {
            var ctx = new ObjectBuilder(this, null, rel);
            ctx.FillMembers(asset, root, "$", skip: "type");
            ctx.ResolveDeferred();
            asset.OnLoaded();
            if (asset is IContentCheck check && check.CheckContent(new ContentCheckScope()) is { } fault)
                throw new ContentException(rel, $"$.{fault.Setting}", fault.Message);
        }
        catch { assets.Remove(path); throw; }
        return asset;
    }

    /// <summary>A name inside the content folder: no climbing out with "..", no rooted path.</summary>
    private static bool IsPlainName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Split('/', '\\').Contains("..");

    internal static JsonDocument ReadJson(string full, string rel)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(full).Length > ContentLimits.MaxFileBytes)
                throw new ContentException(rel, "$", $"larger than {ContentLimits.MaxFileBytes / (1024 * 1024)} MB");
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(rel, "$", File.Exists(full) ? $"cannot read: {e.Message}" : "file not found");
        }
        // Read as text, bytes that are not UTF-8 would silently become question marks in names and labels.
        if (!Utf8.IsValid(bytes)) throw new ContentException(rel, $"$ (line {ContentLimits.LineOfInvalidUtf8(bytes)})", "not valid UTF-8");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(rel, e.Path is { Length: > 0 } p ? p : $"$ (line {e.LineNumber + 1})", $"not valid JSON: {e.Message}");
        }
        if (ContentLimits.FirstOverlongArray(doc.RootElement) is { } path)
        {
            doc.Dispose();
            throw new ContentException(rel, path, $"more than {ContentLimits.MaxArrayLength} elements");
        }
        return doc;
    }
}
