using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Content.Checks;

/// <summary>
/// Every template is read, placed in an empty scene of a fresh host (a template scenes are built on: built as that
/// scene's objects), and runs two frames without an error.
/// </summary>
public sealed class TemplateCheck : IContentCheck
{
    public void Run(ContentCheckContext context)
    {
        foreach (var template in context.Index.TemplateNames.Order(StringComparer.Ordinal))
        {
            context.InFreshHost(context.TemplateFile(template), host =>
            {
                var runtime = host.Runtime;
                var scene = runtime.Scenes.CreateScene("Template check", LoadSceneMode.Single);
                var t = runtime.Content.GetTemplate(template);
                if (t is null || !t.IsValid)
                {
                    return "could not be read";
                }

                if (t.IsSceneTemplate)
                {
                    runtime.InitializeObjects([.. ObjectBuilder.BuildFile(runtime, runtime.Content, t.Description, scene, null, [t])]);
                }
                else
                {
                    runtime.Instantiate(t);
                }

                host.StepFrames(SceneLoadCheck.FramesPerScene);
                return null;
            });
        }
    }
}
