using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay;

/// <summary>Sounds the run's screens play by id.</summary>
[ContentNames(ContentNameKind.AudioId)]
public static class RunAudio
{
    public const string Button = "test";
}
