namespace Glimmerfold.Engine.Core;

/// <summary>Liveness tests for references kept across frames: a destroyed object reads as missing.</summary>
public static class ObjectExtensions
{
    public static bool IsAlive(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) =>
        component is not null && !component.IsDestroyed && component.GameObject is { IsDestroyed: false };
}
