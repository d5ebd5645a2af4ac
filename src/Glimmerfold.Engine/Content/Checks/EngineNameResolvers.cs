using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Content.Checks;

/// <summary>Scenes, by file name.</summary>
public sealed class SceneNameResolver : IContentRefResolver
{
    public string Kind => ContentKind.Scene;

    public ContentRefNames Resolve(ContentCheckContext context) => new(context.Index.SceneNames);
}

/// <summary>Templates, as a placement or a template field may name them.</summary>
public sealed class TemplateNameResolver : IContentRefResolver
{
    public string Kind => ContentKind.Template;

    public ContentRefNames Resolve(ContentCheckContext context) => new(context.Index.TemplateLookupNames);
}

/// <summary>Data tables, as a table field may name them.</summary>
public sealed class TableNameResolver : IContentRefResolver
{
    public string Kind => ContentKind.Table;

    public ContentRefNames Resolve(ContentCheckContext context) => new(context.Index.TableLookupNames);
}

/// <summary>Object tags: those the engine gives and every one a scene or template gives an object.</summary>
public sealed class TagResolver : IContentRefResolver
{
    public string Kind => ContentKind.Tag;

    public ContentRefNames Resolve(ContentCheckContext context)
    {
        var tags = new HashSet<string>(StringComparer.Ordinal) { GameObject.DefaultTag, Camera.MainCameraTag };
        context.InShared(() =>
        {
            var db = context.Content;
            var files = db.SceneNames.Select(db.SceneDescription)
                .Concat(db.TemplateNames.Select(t => db.FindTemplate(t, out _)?.Description));
            foreach (var file in files)
            {
                if (file is { Valid: true })
                {
                    tags.UnionWith(ReferenceWalker.AllObjects(file).Select(o => o.Tag).OfType<string>());
                }
            }
        });
        return new ContentRefNames(tags, "on any object");
    }
}

/// <summary>The groups of the content's mixer.</summary>
public sealed class MixerGroupResolver : IContentRefResolver
{
    public string Kind => ContentKind.MixerGroup;

    public ContentRefNames Resolve(ContentCheckContext context) =>
        new(Mixer(context).Groups.Select(g => g.Name), "in audio/mixer.json");

    internal static AudioMixer Mixer(ContentCheckContext context) =>
        context.Memo("mixer", () =>
        {
            AudioMixer? mixer = null;
            context.InShared(() => mixer = AudioMixer.Load(AudioMixer.FileIn(context.Index.Root)));
            return mixer!;
        });
}

/// <summary>The exposed parameters of the content's mixer.</summary>
public sealed class MixerParameterResolver : IContentRefResolver
{
    public string Kind => ContentKind.MixerParameter;

    public ContentRefNames Resolve(ContentCheckContext context) =>
        new(MixerGroupResolver.Mixer(context).ExposedParameters, "in audio/mixer.json");
}
