/*
 * Turns parsed template and scene JSON into live objects for Instantiate and LoadScene. BuildEntry
 * creates objects and components recursively, going through BuildTemplate for an entry that names
 * a template, and queues component fields as BindJobs. RunJobs then converts those fields with
 * BindValue, and Activate applies the states gathered in wantActive. Each file has its own Scope
 * for resolving object paths, and Context carries a value's location for errors. A malformed entry
 * or value throws at once, and the entry points then destroy what was built. Since wantActive is
 * not emptied after a build, use one builder per build.
 */
namespace Tolvenmark.Engine.Scenes;

using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvenmark.Engine.Rendering;

/// <summary>
/// Builds objects from template and scene files in three passes: create every object inactive
/// with its components, bind all fields (so references may point anywhere in the file), then
/// activate, so that Awake already sees bound fields.
/// </summary>
internal sealed class SceneBuilder(TemplateLibrary library, World world)
{
    /// <summary>
    /// The serializer skips public fields unless told otherwise, so IncludeFields is needed for
    /// types that keep their data in fields.
    /// </summary>
    static readonly JsonSerializerOptions leafOptions = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>
    /// BuildEntry rejects keys outside this set, so a misspelt key fails instead of being ignored.
    /// A new key must be added here as well as read there.
    /// </summary>
    static readonly HashSet<string> entryKeys = new(StringComparer.Ordinal)
    {
        "name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    static readonly HashSet<string> componentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };

    /// <summary>Where object paths of one file resolve: the template's root, or the scene's top-level objects.</summary>
    sealed class Scope(string file)
    {
        /// <summary>
        /// Exactly one of root and roots is in use: LoadScene sets roots at the start, while
        /// BuildEntry sets root once the template's top object exists.
        /// </summary>
        public readonly string file = file;
        public GameObject? root;
        public List<GameObject>? roots;

        public GameObject? Resolve(string path)
        {
            if (root != null)
            {
                // Within a template the path starts below the root, so the root's own name is not
                // part of it; "" and "." mean the root itself.
                if (path is "" or ".") return root;
                return root.transform.Find(path)?.gameObject;
            }
            // In a scene the first segment names a top-level object and the rest is searched below
            // it. For "Player/Hand/Lamp" slash is 6, first is "Player" and "Hand/Lamp" goes to
            // Find. Among top-level objects of equal name the first in the file wins.
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            var top = roots!.FirstOrDefault(o => o.name == first);
            if (top == null || slash < 0) return top;
            return top.transform.Find(path[(slash + 1)..])?.gameObject;
        }

        /// <summary>
        /// Walks up to the scope's own top object and stops there, so a template instantiated below
        /// some parent does not show that parent's path in its errors.
        /// </summary>
        public string PathOf(GameObject go)
        {
            var names = new List<string>();
            for (var t = go.transform; t != null; t = t.parent)
            {
                if (root != null && t.gameObject == root) { names.Add(root.name); break; }
                names.Add(t.gameObject.name);
                if (roots != null && roots.Contains(t.gameObject)) break;
            }
            names.Reverse();
            return string.Join("/", names);
        }
    }

    /// <summary>
    /// The scope is the one of the file that wrote the fields, so object paths are read relative to
    /// that file even on a nested instance. The JsonElement reads from its parsed document, which
    /// must stay undisposed until RunJobs has finished.
    /// </summary>
    sealed record BindJob(Scope scope, GameObject owner, Component component, JsonElement fields);

    /// <summary>
    /// Order matters: a template's own jobs are queued before those of the entry that uses it, so
    /// the instance's values are written last and win.
    /// </summary>
    readonly List<BindJob> jobs = new();
    /// <summary>
    /// Holds each object created by this builder with the state it should end up in. It also serves
    /// as the list of what to destroy on failure.
    /// </summary>
    readonly Dictionary<GameObject, bool> wantActive = new();
    /// <summary>
    /// Names of the templates being built at this moment, outermost first.
    /// </summary>
    readonly List<string> templateStack = new();

    /// <summary>False only when validating: objects are built and bound but never wake.</summary>
    public bool activate { get; init; } = true;

    public GameObject Instantiate(ObjectTemplate template, Transform? parent, Vector2? position, float? rotation)
    {
        GameObject? root = null;
        try
        {
            root = BuildTemplate(template, parent);
            // Applied after the build, so a given position or rotation replaces the template's
            // own, and before activation, so Awake sees it. Null keeps the template's value. These
            // are set through position and rotation, unlike the local values BuildEntry sets.
            if (position is { } p) root.transform.position = p;
            if (rotation is { } r) root.transform.rotation = r;
            RunJobs();
            Activate([root]);
            return root;
        }
        catch
        {
            DestroyBuilt();
            throw;
        }
    }

    public IReadOnlyList<GameObject> LoadScene(Scene scene)
    {
        var scope = new Scope(scene.file) { roots = new List<GameObject>() };
        try
        {
            int index = 0;
            foreach (var entry in scene.root.GetProperty("objects").EnumerateArray())
            {
                // The index serves error texts until the object exists; from then on its path is
                // used.
                scope.roots.Add(BuildEntry(entry, null, scope, $"objects[{index}]", null));
                index++;
            }
            // Runs after the last entry is built, so a field in the first object can refer to the
            // last one.
            RunJobs();
            Activate(scope.roots);
            return scope.roots;
        }
        catch
        {
            DestroyBuilt();
            throw;
        }
    }

    // Nothing woke yet, so the half-built objects leave without any callback.
    void DestroyBuilt()
    {
        foreach (var go in wantActive.Keys) world.Destroy(go);
    }

    void Activate(List<GameObject> roots)
    {
        var top = new HashSet<GameObject>(roots);
        // Descendants get their own state first, while their root is still inactive. Activating
        // the root last lets it wake with the tree already in its final state.
        foreach (var (go, active) in wantActive)
            if (!top.Contains(go)) go.SetActiveSilently(active);
        foreach (var root in roots)
        {
            bool active = wantActive.GetValueOrDefault(root, true);
            // When validating, the root's state is set without waking anything.
            if (activate) root.SetActive(active);
            else root.SetActiveSilently(active);
        }
    }

    GameObject BuildTemplate(ObjectTemplate template, Transform? parent)
    {
        // If "a" contains "b" and "b" contains "a", the stack holds a and b when a comes up again,
        // and the message shows "a > b > a". Without this check the recursion would not end.
        if (templateStack.Contains(template.name))
            throw new SceneFormatException(template.file, $"template '{template.name}' contains itself ({string.Join(" > ", templateStack)} > {template.name})");
        templateStack.Add(template.name);
        var scope = new Scope(template.file);
        var go = BuildEntry(template.root, parent, scope, template.name, template.name);
        // Set after BuildEntry, so for a template based on another one this name replaces the one
        // the inner call stored.
        go.templateName = template.name;
        // Popped once finished, so the same template may appear many times side by side; just
        // nesting within itself is refused.
        templateStack.RemoveAt(templateStack.Count - 1);
        return go;
    }

    /// <summary>Builds one object entry; scopeRootName is set for the root entry of a template.</summary>
    GameObject BuildEntry(JsonElement entry, Transform? parent, Scope scope, string where, string? scopeRootName)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Fail(scope, $"{where}: an object entry must be a JSON object");
        foreach (var p in entry.EnumerateObject())
            if (!entryKeys.Contains(p.Name)) throw Fail(scope, $"{where}: unknown key '{p.Name}'");

        GameObject go;
        bool isInstance = entry.TryGetProperty("template", out var templateName);
        if (isInstance)
        {
            string name = RequireString(scope, where, "template", templateName);
            if (!library.TryGet(name, out var inner)) throw Fail(scope, $"{where}: no object template named '{name}'");
            // The inner template is built completely first, and the keys of this entry are then
            // applied on top of it.
            go = BuildTemplate(inner, parent);
            // A template made from another one is named after itself.
            if (scopeRootName != null) go.name = scopeRootName;
        }
        else
        {
            string name = entry.TryGetProperty("name", out var n) ? RequireString(scope, where, "name", n) : scopeRootName ?? "Object";
            // Created inactive so that components added below do not wake before their fields are
            // bound. The wanted state is kept in wantActive and defaults to true.
            go = world.CreateObject(name, parent, active: false);
            wantActive[go] = true;
        }
        // Must be set before children are built, because PathOf and the error texts rely on it.
        if (scopeRootName != null) scope.root = go;
        // Needed for instances, whose name came from the template; an explicit "name" also wins
        // over the template's own name.
        if (entry.TryGetProperty("name", out var newName)) go.name = RequireString(scope, where, "name", newName);
        where = scope.root != null || scope.roots != null ? scope.PathOf(go) : where;

        if (entry.TryGetProperty("tag", out var tag)) go.tag = RequireString(scope, where, "tag", tag);
        if (entry.TryGetProperty("layer", out var layer)) go.layer = ReadLayer(scope, where, layer);
        if (entry.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(scope, $"object '{where}', key 'active': expected true or false");
            // Overwrites the state recorded by the inner template, so an instance can switch on
            // what its template leaves off, and the reverse.
            wantActive[go] = active.GetBoolean();
        }
        var ctx = Context.OfObject(scope, where);
        // Bound right away instead of queued, since these types cannot refer to other objects. The
        // casts are sound because BindValue throws on null for a value type that is not nullable.
        if (entry.TryGetProperty("position", out var pos)) go.transform.localPosition = (Vector2)BindValue(typeof(Vector2), pos, ctx.At("position"))!;
        if (entry.TryGetProperty("rotation", out var rot)) go.transform.localRotation = (float)BindValue(typeof(float), rot, ctx.At("rotation"))!;
        if (entry.TryGetProperty("scale", out var scale)) go.transform.localScale = (Vector2)BindValue(typeof(Vector2), scale, ctx.At("scale"))!;

        if (entry.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail(scope, $"object '{where}', key 'components': expected an array");
            foreach (var c in components.EnumerateArray()) BuildComponent(go, c, scope, where, isInstance);
        }
        if (entry.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(scope, $"object '{where}', key 'children': expected an array");
            int i = 0;
            // On an instance these children are added to those the template made; they are not
            // matched to existing ones by name.
            foreach (var child in children.EnumerateArray()) BuildEntry(child, go.transform, scope, $"{where}/children[{i++}]", null);
        }
        return go;
    }

    void BuildComponent(GameObject go, JsonElement entry, Scope scope, string where, bool onInstance)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fail(scope, $"object '{where}': a component entry needs a \"type\" text");
        foreach (var p in entry.EnumerateObject())
            if (!componentKeys.Contains(p.Name)) throw Fail(scope, $"object '{where}', component '{typeName.GetString()}': unknown key '{p.Name}'");
        Type type;
        // The registry knows nothing of files, so its error is rethrown with the file and the
        // object added.
        try { type = library.components.Resolve(typeName.GetString()!); }
        catch (KeyNotFoundException e) { throw Fail(scope, $"object '{where}': {e.Message}"); }

        // On a template instance an entry of a type the instance already has changes that component.
        var component = onInstance ? go.Components.FirstOrDefault(type.IsInstanceOfType) : null;
        // Reached without a match on a plain object, where two entries of one type make two
        // components, or on an instance whose template lacks that type. A component of a subclass
        // counts as a match too.
        component ??= go.AddComponent(type);
        if (entry.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(scope, $"object '{where}', component '{type.Name}', key 'enabled': expected true or false");
            component.enabled = enabled.GetBoolean();
        }
        if (entry.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Fail(scope, $"object '{where}', component '{type.Name}': \"fields\" must be an object");
            // Deferred because a field may name an object or component that is built later.
            jobs.Add(new BindJob(scope, go, component, fields));
        }
    }

    void RunJobs()
    {
        foreach (var job in jobs)
        {
            var ctx = Context.OfComponent(job.scope, job.owner, job.component);
            BindFields(job.component, job.fields, ctx);
        }
        jobs.Clear();
    }

    /// <summary>
    /// Location of a value, for error messages naming file, object, component and field. Only the
    /// steps are kept; the text is written when an error is reported.
    /// </summary>
    readonly struct Context
    {
        public readonly Scope scope;
        readonly string? where;
        readonly GameObject? owner;
        readonly Component? component;
        /// <summary>
        /// The last step of a chain linked back to its parents. Going deeper makes a new Context
        /// and leaves this one as it was, so sibling values can share the same beginning.
        /// </summary>
        readonly Step? step;

        Context(Scope scope, string? where, GameObject? owner, Component? component, Step? step)
        {
            this.scope = scope;
            this.where = where;
            this.owner = owner;
            this.component = component;
            this.step = step;
        }

        public static Context OfObject(Scope scope, string where) => new(scope, where, null, null, null);

        public static Context OfComponent(Scope scope, GameObject owner, Component component) => new(scope, null, owner, component, null);

        public Context At(string field) => new(scope, where, owner, component, new Step(step, StepKind.Field, field, 0));
        public Context Index(int i) => new(scope, where, owner, component, new Step(step, StepKind.Index, null, i));
        public Context Member(string field) => new(scope, where, owner, component, new Step(step, StepKind.Member, field, 0));

        public string location
        {
            get
            {
                var text = new System.Text.StringBuilder();
                // Owner and component are set together by OfComponent; a context from OfObject has
                // just the text in where.
                if (owner != null) text.Append($"object '{scope.PathOf(owner)}', component '{component!.GetType().Name}'");
                else text.Append($"object '{where}'");
                var steps = new List<Step>();
                // The chain runs from the innermost step outwards, so it is collected and then
                // written backwards. Field waves, index 2 and member count give ", field
                // 'waves'[2].count".
                for (var s = step; s != null; s = s.parent) steps.Add(s);
                for (int i = steps.Count - 1; i >= 0; i--)
                {
                    var s = steps[i];
                    switch (s.kind)
                    {
                        case StepKind.Field: text.Append($", field '{s.name}'"); break;
                        case StepKind.Index: text.Append($"[{s.index}]"); break;
                        default: text.Append('.').Append(s.name); break;
                    }
                }
                return text.ToString();
            }
        }

        public SceneFormatException Fail(string problem) => new(scope.file, $"{location}: {problem}");
    }

    enum StepKind { Field, Index, Member }

    sealed class Step(Step? parent, StepKind kind, string? name, int index)
    {
        public readonly Step? parent = parent;
        public readonly StepKind kind = kind;
        public readonly string? name = name;
        public readonly int index = index;
    }

    void BindFields(object target, JsonElement fields, Context ctx)
    {
        // Names must match exactly here, unlike in BindPlainObject. Fields not mentioned keep the
        // value from the constructor or from an earlier job.
        var table = library.fields.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            if (!table.TryGetValue(p.Name, out var field)) throw ctx.At(p.Name).Fail($"{target.GetType().Name} has no bindable field '{p.Name}'");
            field.SetValue(target, BindValue(field.FieldType, p.Value, ctx.At(p.Name)));
        }
    }

    /// <summary>
    /// The order of the tests decides the meaning of a JSON text: an object path for object and
    /// component types, a template name for ObjectTemplate, plain text for string, and an asset
    /// name for the reference types that remain.
    /// </summary>
    object? BindValue(Type type, JsonElement value, Context ctx)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for classes and nullable types. A null array or list stays null and
            // does not become an empty one.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw ctx.Fail($"null is not a {type.Name}");
            return null;
        }

        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return BindObjectReference(type, value, ctx);

        if (type == typeof(ObjectTemplate))
        {
            if (value.ValueKind != JsonValueKind.String) throw ctx.Fail("expected an object template name");
            string name = value.GetString()!;
            return library.TryGet(name, out var t) ? t : throw ctx.Fail($"no object template named '{name}'");
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (value.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected an array of {element.Name}");
            var array = Array.CreateInstance(element, value.GetArrayLength());
            int i = 0;
            foreach (var item in value.EnumerateArray()) { array.SetValue(BindValue(element, item, ctx.Index(i)), i); i++; }
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (value.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected an array of {element.Name}");
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            // Elements go through BindValue again, so lists can hold object paths, templates,
            // assets or nested objects.
            foreach (var item in value.EnumerateArray()) list.Add(BindValue(element, item, ctx.Index(i++)));
            return list;
        }

        if (IsLeaf(type)) return Leaf(type, value, ctx);

        // A colour is written as HTML text, "#RRGGBB" or "#RRGGBBAA".
        if (type == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String && Color.TryParseHtmlString(value.GetString(), out var color)) return color;
            throw ctx.Fail($"expected an HTML colour such as \"#FF8C66\", found {Shorten(value.GetRawText())}");
        }

        if (value.ValueKind == JsonValueKind.Array && (type == typeof(Vector2) || type == typeof(Vector3)))
        {
            // [1, 2] fits a Vector2 and [1, 2, 3] a Vector3; another count is an error. The object
            // form with named members is handled further down.
            var numbers = (float[])Leaf(typeof(float[]), value, ctx)!;
            if (type == typeof(Vector2) && numbers.Length == 2) return new Vector2(numbers[0], numbers[1]);
            if (type == typeof(Vector3) && numbers.Length == 3) return new Vector3(numbers[0], numbers[1], numbers[2]);
            throw ctx.Fail($"expected {(type == typeof(Vector2) ? 2 : 3)} numbers");
        }

        if (value.ValueKind == JsonValueKind.String && !type.IsValueType)
        {
            string name = value.GetString()!;
            return library.TryResolveAsset(type, name, out var asset) ? asset : throw ctx.Fail($"no {type.Name} asset named '{name}'");
        }

        // Collections such as dictionaries are kept out, as they must be filled with entries and
        // not field by field; they go to the serializer below.
        if (value.ValueKind == JsonValueKind.Object && !typeof(IEnumerable).IsAssignableFrom(type))
            return BindPlainObject(type, value, ctx);

        // From here on the serializer does the work alone, so object paths and asset names inside
        // such a value are not looked up.
        return Leaf(type, value, ctx);
    }

    object BindObjectReference(Type type, JsonElement value, Context ctx)
    {
        if (value.ValueKind != JsonValueKind.String) throw ctx.Fail("expected the path of an object in this file");
        string path = value.GetString()!;
        var go = ctx.scope.Resolve(path) ?? throw ctx.Fail($"no object at path '{path}'");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.transform;
        // Takes the first component that fits, so a field of a base class accepts a subclass.
        return go.Components.FirstOrDefault(type.IsInstanceOfType)
            ?? throw ctx.Fail($"object '{path}' has no {type.Name} component");
    }

    object BindPlainObject(Type type, JsonElement value, Context ctx)
    {
        if (type.IsAbstract || type.IsInterface) throw ctx.Fail($"cannot create a {type.Name} from an object");
        object target;
        // With nonPublic a private parameterless constructor is enough. The result is held as
        // object, so a struct stays in one box and SetValue changes that box, which the caller
        // then stores.
        try { target = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw ctx.Fail($"{type.Name} needs a parameterless constructor"); }
        var table = library.fields.Of(type);
        foreach (var p in value.EnumerateObject())
        {
            if (!table.TryGetValue(p.Name, out var field))
            {
                // Vector-like structs name their fields X, Y; files write x, y.
                var matches = table.Values.Where(f => string.Equals(f.Name, p.Name, StringComparison.OrdinalIgnoreCase)).ToList();
                // An exact name was tried first. The looser match must be unique, so a name
                // fitting two fields that differ in case is refused.
                if (matches.Count != 1) throw ctx.Member(p.Name).Fail($"{type.Name} has no bindable field '{p.Name}'");
                field = matches[0];
            }
            field.SetValue(target, BindValue(field.FieldType, p.Value, ctx.Member(p.Name)));
        }
        return target;
    }

    static bool IsLeaf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);
    }

    static object? Leaf(Type type, JsonElement value, Context ctx)
    {
        try { return value.Deserialize(type, leafOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            // For 3.5 in an int field the message reads "expected a whole number (Int32), found
            // 3.5".
            throw ctx.Fail($"expected {Describe(type)}, found {Shorten(value.GetRawText())}");
        }
    }

    static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "a text";
        // bool, float and double are primitive types too, so they must be tested before the
        // IsPrimitive line calls them whole numbers.
        if (type == typeof(bool)) return "true or false";
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type.IsPrimitive) return $"a whole number ({type.Name})";
        return $"a {type.Name}";
    }

    /// <summary>
    /// The result has at most 40 characters: 37 of the raw text and three dots.
    /// </summary>
    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    static string RequireString(Scope scope, string where, string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail(scope, $"{where}, key '{key}': expected a text");

    static int ReadLayer(Scope scope, string where, JsonElement value)
    {
        // A number such as 32 or 2.5 fails this test and ends at the last error. A text is looked
        // up as a layer name, so "3" is not read as index 3.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int index) && index is >= 0 and < 32) return index;
        if (value.ValueKind == JsonValueKind.String)
        {
            int named = Layers.NameToLayer(value.GetString()!);
            if (named >= 0) return named;
            throw Fail(scope, $"object '{where}', key 'layer': unknown layer '{value.GetString()}'");
        }
        throw Fail(scope, $"object '{where}', key 'layer': expected a layer name or an index 0-31");
    }

    static SceneFormatException Fail(Scope scope, string message) => new(scope.file, message);
}
