using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus;

/// <summary>The portrait of one avatar model: what to show and at what scale.</summary>
public sealed class PortraitData
{
    /// <summary>The model variant (an avatar id of the player asset table).</summary>
    public string id = string.Empty;

    public Template? portraitTemplate;

    public Vector3 targetScale = Vector3.One;
}
