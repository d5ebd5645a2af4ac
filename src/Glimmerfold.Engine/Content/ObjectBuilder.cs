using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Turns file descriptions into dormant objects. All objects and components of a file exist before any field is
/// filled, so references may point forward; hooks run only when the caller wakes the roots.
/// </summary>
internal static class ObjectBuilder
{
    public static List<GameObject> BuildFile(Runtime runtime, ContentDatabase db, FileDesc file, Scene scene, Transform? parent, List<Template> chain)
    {
        var scope = new BuildScope();
        var ctx = new ReadContext(db, file.DisplayPath, scope);
        foreach (var desc in file.Roots)
        {
            scope.Roots.Add(CreateTree(runtime, ctx, desc, scene, parent, chain));
        }

        Resolve(ctx, scope);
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

        chain.Add(template);
        try
        {
            var scope = new BuildScope();
            var ctx = new ReadContext(template.Database, file.DisplayPath, scope);
            var root = CreateTree(runtime, ctx, file.Roots[0], scene, parent, chain);
            scope.Roots.Add(root);
            Resolve(ctx, scope);
            return root;
        }
        finally
        {
            chain.RemoveAt(chain.Count - 1);
        }
    }

    private static GameObject CreateTree(Runtime runtime, ReadContext ctx, ObjectDesc desc, Scene scene, Transform? parent, List<Template> chain)
    {
        var scope = ctx.Scope!;
        GameObject go;
        if (desc.TemplateName is not null)
        {
            var template = ctx.Database.FindTemplate(desc.TemplateName, out var error);
            if (template is null)
            {
                ctx.Error(desc.Path, error!);
                go = runtime.CreateDormantObject(desc.Name, scene, parent);
            }
            else if (chain.Contains(template))
            {
                ctx.Error(desc.Path, $"template {template.Name} places itself");
                go = runtime.CreateDormantObject(desc.Name, scene, parent);
            }
            else
            {
                go = BuildTemplate(runtime, template, scene, parent, chain);
                if (desc.NameGiven)
                {
                    go.Name = desc.Name;
                }

                scope.PendingOverrides.Add((go, desc));
            }
        }
        else
        {
            go = runtime.CreateDormantObject(desc.Name, scene, parent);
        }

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
                ctx.Error(cd.Where, $"cannot create {cd.TypeName}: {ex.InnerException?.Message ?? ex.Message}");
                continue;
            }

            component.Enabled = cd.Enabled;
            go.AddComponent(component);
            scope.PendingFills.Add((cd, component, go));
        }

        foreach (var child in desc.Children)
        {
            CreateTree(runtime, ctx, child, scene, go.Transform, chain);
        }

        return go;
    }

    private static void Resolve(ReadContext ctx, BuildScope scope)
    {
        foreach (var (desc, component, _) in scope.PendingFills)
        {
            foreach (var f in desc.Fields)
            {
                ValueReader.SetMember(component, f.Member, f.Value, f.Where, ctx);
            }

            ValueReader.AfterDeserializeUnmentioned(component, TypeShape.Of(desc.Type!), name => Mentions(desc, name), desc.Where, ctx);
        }

        foreach (var (root, placement) in scope.PendingOverrides)
        {
            foreach (var o in placement.Overrides)
            {
                var target = o.ChildPath.Length == 0 ? root : root.Transform.Find(o.ChildPath)?.GameObject;
                if (target is null)
                {
                    ctx.Error(o.Where, $"template {placement.TemplateName} has no child {o.ChildPath}");
                    continue;
                }

                var component = target.GetComponent(o.ComponentType);
                if (component is null)
                {
                    ctx.Error(o.Where, $"no {o.ComponentType.Name} on {target.Path}");
                    continue;
                }

                ValueReader.SetMember(component, o.Member, o.Value, o.Where, ctx);
            }
        }
    }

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
