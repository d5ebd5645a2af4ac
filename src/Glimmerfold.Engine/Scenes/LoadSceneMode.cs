namespace Glimmerfold.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (objects marked to survive scene changes stay).</summary>
    Single,

    /// <summary>Loads on top of what is shown.</summary>
    Additive,
}
