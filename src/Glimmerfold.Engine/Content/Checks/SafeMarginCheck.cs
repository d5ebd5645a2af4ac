using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Content.Checks;

/// <summary>
/// Every widget of every screen keeps the theme's safe margins (<see cref="UiTheme.safeMargins"/>). Each scene of
/// the main content folder is loaded in a fresh host and stepped like <see cref="SceneLoadCheck"/> does; then every
/// text, image and control of its screen canvases, shown or hidden (a panel that opens later is laid out already),
/// and every sprite and world text the main camera shows, is measured against the screen's edges
/// (<see cref="ScreenLayout.MarginBreaches"/>): one problem at the path of each widget that comes too close, as
/// authored and again with the type scale a step larger (<see cref="ThemeTextSize"/>). The
/// further folders (the samples) hold showcases and stress scenes, not screens, and are not checked.
/// </summary>
public sealed class SafeMarginCheck : IContentCheck
{
    public void Run(ContentCheckContext context)
    {
        if (!context.Index.TableNames.Contains(UiTheme.DefaultTable))
        {
            return;
        }

        SafeMargins? margins = null;
        context.InShared(() => margins = context.Content.GetTable<UiTheme>(UiTheme.DefaultTable)?.safeMargins);
        if (margins is not { Any: true })
        {
            return;
        }

        var mainPrefix = context.Index.DisplayPrefixes.First();
        foreach (var scene in context.Index.SceneNames.Order(StringComparer.Ordinal))
        {
            var file = context.SceneFile(scene);
            if (!file.StartsWith(mainPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var found = new List<(string Path, string Message)>();
            context.InFreshHost(file, host =>
            {
                var op = host.Runtime.Scenes.LoadScene(scene);
                host.StepFrames(SceneLoadCheck.FramesPerScene);

                // A scene that does not load cleanly is the scene check's problem, reported there; where a placement
                // is broken, what lies under it is in no place worth measuring.
                if (!op.Failed && op.Scene is { IsLoaded: true } loaded && host.Log.Errors.Count == 0)
                {
                    found.AddRange(ScreenLayout.MarginBreaches(loaded, margins, includeHidden: true).Select(b => (b.Widget.Path, b.Problem)));

                    // The same screen with the larger text a player may choose: widgets sized by their texts grow.
                    ThemeTextSize.For(host.Runtime).Set(1);
                    host.StepFrames(SceneLoadCheck.FramesPerScene);
                    foreach (var (widget, problem) in ScreenLayout.MarginBreaches(loaded, margins, includeHidden: true))
                    {
                        if (!found.Exists(f => f.Path == widget.Path))
                        {
                            found.Add((widget.Path, problem + " with the larger text"));
                        }
                    }
                }

                return null;
            });

            foreach (var (path, message) in found)
            {
                context.Report(file, path, message);
            }
        }
    }
}
