using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core.Scenes;

namespace Glimmerfold.Game.Core;

/// <summary>
/// The managers of the boot scene as the content authors them, for the resolvers of names the running game looks
/// up in the managers' own tables: the same id is found or not depending on which table a manager was given, so
/// the check asks the manager, not any table of the right type. The scene is loaded once per check run, in a host of
/// its own.
/// </summary>
public static class BootManagers
{
    /// <summary>The boot scene's manager of type <typeparamref name="T"/>; null when the content has no boot scene or it has none.</summary>
    public static T? Find<T>(ContentCheckContext context)
        where T : Component =>
        All(context).OfType<T>().FirstOrDefault();

    /// <summary>The ids of a manager's table, and which table that is, for the problem line.</summary>
    public static ContentRefNames Ids<TRecord>(BaseDatabase<TRecord>? table, string? about = null)
        where TRecord : BaseData =>
        table is null
            ? new ContentRefNames([], "(the manager that reads them has no table)")
            : new ContentRefNames(table.data.Where(r => r is not null).Select(r => r.ID), $"in {table.Name}{about}");

    private static IReadOnlyList<Component> All(ContentCheckContext context) =>
        context.Memo("boot managers", () =>
        {
            IReadOnlyList<Component> found = [];
            context.InFreshHost(context.SceneFile(GameBoot.FirstScene), host =>
            {
                // A missing boot scene is the boot check's to report; until it is there, nothing can be told.
                if (!host.Runtime.Scenes.Exists(GameBoot.FirstScene))
                {
                    return null;
                }

                var op = host.Runtime.Scenes.LoadScene(GameBoot.FirstScene);
                if (op.Failed)
                {
                    return "did not load";
                }

                // The fields stay readable once the host is gone: the tables are plain objects.
                found = host.Runtime.FindObjectsOfType<Component>(includeInactive: true).Where(c => c is IManager).ToArray();
                return null;
            });
            return found;
        });
}

/// <summary>
/// Names that are the ids of a table a boot manager of type <typeparamref name="TManager"/> reads; nothing can be
/// told while the content has no such manager.
/// </summary>
public abstract class ManagerTableResolver<TManager> : IContentRefResolver
    where TManager : Component
{
    public abstract string Kind { get; }

    public ContentRefNames? Resolve(ContentCheckContext context) =>
        BootManagers.Find<TManager>(context) is { } manager ? Names(manager) : null;

    /// <summary>The ids of the manager's table, usually <see cref="BootManagers.Ids"/> of one of its fields.</summary>
    protected abstract ContentRefNames Names(TManager manager);
}

/// <summary>Scenes a popup may name: any but the boot's own, which would start the boot over the shown scene.</summary>
public sealed class PopupNameResolver : IContentRefResolver
{
    public string Kind => GameContentKind.Popup;

    public ContentRefNames Resolve(ContentCheckContext context) =>
        new(context.Index.SceneNames.Where(s => s is not GameBoot.FirstScene and not SceneNames.LoadingScreen));
}

/// <summary>Icon ids: the game manager's icon table.</summary>
public sealed class IconNameResolver : ManagerTableResolver<GameManager>
{
    public override string Kind => GameContentKind.Icon;

    protected override ContentRefNames Names(GameManager manager) => BootManagers.Ids(manager.iconDB);
}

/// <summary>The scenes every boot opens are in the content: without one of them the game cannot start.</summary>
public sealed class BootScenesCheck : IContentCheck
{
    public void Run(ContentCheckContext context)
    {
        foreach (var scene in GameBoot.MissingScenes(context.Index.SceneNames))
        {
            context.Report(context.SceneFile(scene), ContentCheckContext.WholeFile, $"missing: the boot opens the scene \"{scene}\"");
        }
    }
}
