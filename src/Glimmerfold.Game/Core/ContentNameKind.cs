namespace Glimmerfold.Game.Core;

/// <summary>What a name shared between code and content refers to, so a test can look it up in the right place.</summary>
public enum ContentNameKind
{
    Scene,
    SaveKey,
    SettingKey,
    AudioId,
    IconId,
    TableId,
    MixerParameter,
}
