using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Core;

public sealed partial class Runtime
{
    private ContentDatabase? content;

    /// <summary>
    /// The content folder named by <see cref="RuntimeOptions.ContentRoot"/> with any
    /// <see cref="RuntimeOptions.ExtraContentRoots"/>, indexed on first use.
    /// </summary>
    public ContentDatabase Content => content ??= new ContentDatabase(Options.ContentRoot, Options.ExtraContentRoots);

    /// <summary>
    /// Builds a template instance and wakes it (every Awake, then every OnEnable). Without
    /// <paramref name="worldPositionStays"/> the template's placement is taken as local to <paramref name="parent"/>.
    /// A missing or broken template gives an empty object (after logging), so callers always get one.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
    {
        parent = LiveParent(parent);
        var scene = SceneFor(parent);
        var root = BuildTemplateGuarded(template, scene, worldPositionStays ? null : parent);
        if (worldPositionStays && parent is not null)
        {
            root.Transform.SetParent(parent, true);
        }

        InitializeObjects([root]);
        return root;
    }

    /// <summary>Builds a template instance at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        parent = LiveParent(parent);
        var root = BuildTemplateGuarded(template, SceneFor(parent), parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        InitializeObjects([root]);
        return root;
    }

    /// <summary>
    /// Deep-copies a live object and its children. Without a parent the copy keeps the original's world placement;
    /// under a parent it keeps the original's local values unless <paramref name="worldPositionStays"/>.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        parent = LiveParent(parent);
        var keepWorld = parent is null || worldPositionStays;
        var copy = CloneGuarded(original, SceneFor(parent), keepWorld ? null : parent);
        if (keepWorld && !original.IsDestroyed)
        {
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
            copy.Transform.LocalScale = original.Transform.LossyScale;
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, true);
            }
        }

        InitializeObjects([copy]);
        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        parent = LiveParent(parent);
        var copy = CloneGuarded(original, SceneFor(parent), parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        InitializeObjects([copy]);
        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component =>
        MatchingComponent(original, Instantiate(original.GameObject, parent, worldPositionStays));

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component =>
        MatchingComponent(original, Instantiate(original.GameObject, position, rotation, parent));

    private static T MatchingComponent<T>(T original, GameObject copy)
        where T : Component
    {
        var index = 0;
        foreach (var c in original.GameObject.Components)
        {
            if (ReferenceEquals(c, original))
            {
                break;
            }

            if (c.GetType() == original.GetType())
            {
                index++;
            }
        }

        foreach (var c in copy.Components)
        {
            if (c.GetType() == original.GetType() && index-- == 0)
            {
                return (T)c;
            }
        }

        // Only when the component could not be constructed; the copy still exists and the error is logged.
        return (T)copy.AddComponent(original.GetType());
    }

    private static Transform? LiveParent(Transform? parent)
    {
        if (parent is not null && parent.GameObject.IsDestroyed)
        {
            Log.Warning("Instantiate under the destroyed object {0}: the copy goes to the scene root instead", parent.GameObject.Path);
            return null;
        }

        return parent;
    }

    private Scene SceneFor(Transform? parent) => parent?.GameObject.Scene ?? Scenes.ActiveScene ?? Scenes.CreateScene("Untitled");

    private GameObject BuildTemplateGuarded(Template? template, Scene scene, Transform? parent)
    {
        if (template is null)
        {
            Log.Error("Instantiate was given no template");
            return CreateDormantObject("Missing template", scene, parent);
        }

        try
        {
            return ObjectBuilder.BuildTemplate(this, template, scene, parent, []);
        }
        catch (Exception ex)
        {
            Log.Error("Template {0} failed to build: {1}", template.Name, ex);
            return CreateDormantObject(template.Name, scene, parent);
        }
    }

    private GameObject CloneGuarded(GameObject? original, Scene scene, Transform? parent)
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error("Instantiate was given {0}", original is null ? "no object" : "a destroyed object " + original.Name);
            return CreateDormantObject(original?.Name ?? "Missing object", scene, parent);
        }

        try
        {
            return ObjectCloner.Clone(this, original, scene, parent);
        }
        catch (Exception ex)
        {
            Log.Error("Copying {0} failed: {1}", original.Path, ex);
            return CreateDormantObject(original.Name, scene, parent);
        }
    }
}
