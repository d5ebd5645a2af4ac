/*
 * Builds objects in two passes that share a BuildScope. CreateTree makes the objects and
 * components recursively and queues their fields and placement overrides in the scope; Resolve
 * then writes the fields and after them the overrides. A scene and the template it is built on
 * share one scope, while each placed template gets its own and is resolved before the placing file
 * goes on. The chain lists the templates being built at the moment, so one that contains itself is
 * reported instead of recursing without end. Errors go to the ReadContext of the file that wrote
 * the line, and building continues.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Turns file descriptions into dormant objects. All objects and components of a file exist before any field is
/// filled, so references may point forward; hooks run only when the caller wakes the roots.
/// </summary>
internal static class ObjectBuilder
{
    /// <summary>
    /// Builds a scene file's roots (dormant): those of the template it is built on first, less the ones it removes,
    /// then its own. All of them are one scope, so the template's references and the scene's overrides and
    /// objects reach one another by path, as if the file held the template's objects itself.
    /// </summary>
    public static List<GameObject> BuildFile(Runtime runtime, ContentDatabase db, FileDesc file, Scene scene, Transform? parent, List<Template> chain)
    {
        var scope = new BuildScope();
        var ctx = new ReadContext(db, file.DisplayPath, scope);
        if (file.BaseTemplate is { } baseName)
        {
            // Runs before the scene's own roots, so the template's ids are taken first and a clash
            // is reported against the scene's object.
            BuildBase(runtime, ctx, file, baseName, scene, parent, chain);
        }

        foreach (var desc in file.Roots)
        {
            scope.Roots.Add(CreateTree(runtime, ctx, desc, scene, parent, chain, null));
        }

        // Waits until both sets of roots are in the scope, so a field of the template can refer to
        // an object that the scene adds.
        Resolve(scope);
        ApplyFileOverrides(ctx, file, scope);
        return scope.Roots;
    }

    /// <summary>Builds a template's root (dormant). A broken template gives an empty object, so callers always get one.</summary>
    public static GameObject BuildTemplate(Runtime runtime, Template template, Scene scene, Transform? parent, List<Template> chain)
    {
        var file = template.Description;
        if (!file.Valid || file.Roots.Count == 0)
        {
            return runtime.CreateDormantObject(template.Name, scene, parent);
        }

        if (file.Roots.Count > 1)
        {
            // This context only carries the file's name for the error; nothing is built with it,
            // so it has no scope.
            new ReadContext(template.Database, file.DisplayPath, null).Error(
                "(top level)",
                $"template {template.Name} has {file.Roots.Count} root objects: a scene can be built on it (\"template\" beside a scene's \"objects\"), but it cannot be placed or instantiated");
            return runtime.CreateDormantObject(template.Name, scene, parent);
        }

        // On the chain only while its tree is built. If A places B and B places A, the chain is
        // [A, B] when A turns up again, and CreateTree reports it.
        chain.Add(template);
        try
        {
            // A scope of its own keeps the template's ids apart from those of the placing file, so
            // two placements of one template do not clash.
            var scope = new BuildScope();
            var ctx = new ReadContext(template.Database, file.DisplayPath, scope);
            var root = CreateTree(runtime, ctx, file.Roots[0], scene, parent, chain, null);
            scope.Roots.Add(root);
            // The template's own values are written before the root is returned, so the placing
            // file's overrides, applied later, win over them.
            Resolve(scope);
            return root;
        }
        finally
        {
            // Taken off even after an exception, so that siblings may place the same template
            // again.
            chain.RemoveAt(chain.Count - 1);
        }
    }

    /// <summary>The roots of the template a scene is built on, in the scene's scope; its own lines report its own file.</summary>
    private static void BuildBase(Runtime runtime, ReadContext ctx, FileDesc file, string baseName, Scene scene, Transform? parent, List<Template> chain)
    {
        var template = ctx.Database.FindTemplate(baseName, out var error);
        if (template is null)
        {
            ctx.Error("template", error!);
            return;
        }

        if (chain.Contains(template))
        {
            ctx.Error("template", $"template {template.Name} is built on itself");
            return;
        }

        var baseFile = template.Description;
        if (!baseFile.Valid)
        {
            ctx.Error("template", $"template {template.Name} could not be read");
            return;
        }

        // Each path to remove starts as false and turns true when IsRemoved meets it; those still
        // false after the build matched nothing. A path listed twice shares one entry.
        var removed = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (path, _) in file.Removed)
        {
            removed[path] = false;
        }

        chain.Add(template);
        try
        {
            var baseCtx = new ReadContext(template.Database, baseFile.DisplayPath, ctx.Scope);
            foreach (var desc in baseFile.Roots)
            {
                if (!IsRemoved(desc, removed))
                {
                    ctx.Scope!.Roots.Add(CreateTree(runtime, baseCtx, desc, scene, parent, chain, removed));
                }
            }
        }
        finally
        {
            chain.RemoveAt(chain.Count - 1);
        }

        foreach (var (path, where) in file.Removed)
        {
            // Only meaningful once all the roots have been walked, since the marks are set along
            // the way.
            if (!removed[path])
            {
                ctx.Error(where, $"template {template.Name} describes no object {path} (only objects written in its own file can be removed)");
            }
        }
    }

    /// <summary>
    /// Also marks the path as found, so it is to be called for an object that is then really
    /// skipped. A null dictionary means that nothing can be removed, as for a scene's own roots and
    /// placed templates.
    /// </summary>
    private static bool IsRemoved(ObjectDesc desc, Dictionary<string, bool>? removed)
    {
        if (removed is null || !removed.ContainsKey(desc.Path))
        {
            return false;
        }

        removed[desc.Path] = true;
        return true;
    }

    private static GameObject CreateTree(Runtime runtime, ReadContext ctx, ObjectDesc desc, Scene scene, Transform? parent, List<Template> chain, Dictionary<string, bool>? removed)
    {
        var scope = ctx.Scope!;
        GameObject go;
        if (desc.TemplateName is not null)
        {
            var template = ctx.Database.FindTemplate(desc.TemplateName, out var error);
            if (template is null)
            {
                ctx.Error(desc.Path, error!);
                // An empty object stands in for the missing template, so the id, components and
                // children described here still have something to attach to.
                go = runtime.CreateDormantObject(desc.Name, scene, parent);
            }
            else if (chain.Contains(template))
            {
                ctx.Error(desc.Path, $"template {template.Name} places itself");
                go = runtime.CreateDormantObject(desc.Name, scene, parent);
            }
            else
            {
                // The removal list is not passed on, so it does not reach objects inside a placed
                // template.
                go = BuildTemplate(runtime, template, scene, parent, chain);
                // Without a name in the placement, the root keeps the one its template gave it.
                if (desc.NameGiven)
                {
                    go.Name = desc.Name;
                }

                // Queued with its context, because an override may refer to objects that are
                // created later and must report the file that wrote it.
                scope.PendingOverrides.Add((go, desc, ctx));
            }
        }
        else
        {
            go = runtime.CreateDormantObject(desc.Name, scene, parent);
        }

        // From here on, a value the description leaves out is not touched: a placement that gives
        // only a position keeps the template's scale, rotation, tag and layer.
        if (desc.Tag is not null)
        {
            go.Tag = desc.Tag;
        }

        if (desc.Layer is { } layer)
        {
            go.Layer = layer;
        }

        if (desc.Position is { } p)
        {
            go.Transform.LocalPosition = p;
        }

        if (desc.Rotation is { } r)
        {
            go.Transform.LocalRotation = r;
        }

        if (desc.Scale is { } s)
        {
            go.Transform.LocalScale = s;
        }

        if (desc.Active is { } active)
        {
            go.SetActive(active);
        }

        // The first object keeps the id; the second is still built, but is not registered under
        // it.
        if (desc.Id is { } id && !scope.Ids.TryAdd(id, go))
        {
            ctx.Error(((Location)desc.Path).Member("id"), $"id {id} is used twice in the file");
        }

        foreach (var cd in desc.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(cd.Type!)!;
            }
            catch (Exception ex)
            {
                // An exception from a constructor arrives wrapped by reflection, so the inner
                // message is the one that tells the cause.
                ctx.Error(cd.Where, $"cannot create {cd.TypeName}: {ex.InnerException?.Message ?? ex.Message}");
                continue;
            }

            // Set before attaching, so the component is not on the object with the wrong state
            // even briefly.
            component.Enabled = cd.Enabled;
            go.AddComponent(component);
            // Queued only for components that were created, so fields of a failed one are not
            // read.
            scope.PendingFills.Add((cd, component, ctx));
        }

        foreach (var child in desc.Children)
        {
            // A removed child is skipped with everything below it.
            if (!IsRemoved(child, removed))
            {
                CreateTree(runtime, ctx, child, scene, go.Transform, chain, removed);
            }
        }

        return go;
    }

    /// <summary>Fills every field, then applies the placements' overrides, each with the file that wrote it.</summary>
    private static void Resolve(BuildScope scope)
    {
        foreach (var (desc, component, ctx) in scope.PendingFills)
        {
            foreach (var f in desc.Fields)
            {
                ValueReader.SetMember(component, f.Member, f.Value, f.Where, ctx);
            }

            // Called after the described fields are set; the predicate lets it tell members the
            // file wrote from those it did not.
            ValueReader.AfterDeserializeUnmentioned(component, TypeShape.Of(desc.Type!), name => Mentions(desc, name), desc.Where, ctx);
        }

        // Starts after the last fill, so an override also wins over a field of a component that
        // the placement itself adds. Overrides run in queue order, and for the same member the
        // later one stays.
        foreach (var (root, placement, ctx) in scope.PendingOverrides)
        {
            foreach (var o in placement.Overrides)
            {
                // The path is relative to the placed root, and an empty one means the root itself.
                var target = o.ChildPath.Length == 0 ? root : root.Transform.Find(o.ChildPath)?.GameObject;
                if (target is null)
                {
                    ctx.Error(o.Where, $"template {placement.TemplateName} has no child {o.ChildPath}");
                    continue;
                }

                SetOverride(ctx, o, target);
            }
        }
    }

    /// <summary>A scene's own overrides come last, so they win over the template's placements and fields.</summary>
    private static void ApplyFileOverrides(ReadContext ctx, FileDesc file, BuildScope scope)
    {
        foreach (var o in file.Overrides)
        {
            // Looked up across the whole scope, not below one placed root, so an override can
            // reach any root of the scene or its template.
            var target = scope.Resolve(o.ChildPath, out var error);
            if (target is null)
            {
                ctx.Error(o.Where, error!);
                continue;
            }

            SetOverride(ctx, o, target);
        }
    }

    /// <summary>
    /// Changes only a component that is already there; a missing one is reported, not added.
    /// </summary>
    private static void SetOverride(ReadContext ctx, OverrideDesc o, GameObject target)
    {
        var component = target.GetComponent(o.ComponentType);
        if (component is null)
        {
            ctx.Error(o.Where, $"no {o.ComponentType.Name} on {target.Path}");
            return;
        }

        ValueReader.SetMember(component, o.Member, o.Value, o.Where, ctx);
    }

    /// <summary>
    /// False for every name when the component is described without fields.
    /// </summary>
    private static bool Mentions(ComponentDesc desc, string name)
    {
        foreach (var f in desc.Fields)
        {
            if (f.Member.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
