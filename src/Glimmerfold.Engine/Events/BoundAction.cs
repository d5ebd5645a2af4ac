using System.Reflection;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Events;

/// <summary>
/// One listener from scene data: a method on a component of a target object, with a constant argument or the
/// event's own ("dynamic"). The content loader resolves and checks it when the scene loads.
/// </summary>
public sealed class BoundAction
{
    public GameObject? Target { get; set; }

    /// <summary>The resolved component (or null when the method is on the object itself, such as SetActive).</summary>
    public object? Receiver { get; set; }

    public MethodInfo? Method { get; set; }

    /// <summary>Passed when the action is not dynamic; null for methods without a parameter.</summary>
    public object? Constant { get; set; }

    public bool Dynamic { get; set; }

    /// <summary>"file: path.field[i]" for error messages.</summary>
    public string Origin { get; set; } = string.Empty;

    internal void Invoke(object? eventArgument, bool hasArgument)
    {
        if (Method is null || Receiver is null)
        {
            return;
        }

        if (Receiver is Component { IsDestroyed: true } || Target is { IsDestroyed: true })
        {
            return;
        }

        try
        {
            var parameters = Method.GetParameters();
            object?[] args = parameters.Length == 0 ? [] : [Dynamic && hasArgument ? eventArgument : Constant];
            Method.Invoke(Receiver, args);
        }
        catch (TargetInvocationException ex)
        {
            Diagnostics.Log.Error("{0} in {1}.{2} ({3}): {4}", ex.InnerException?.GetType().Name, Method.DeclaringType?.Name, Method.Name, Origin, ex.InnerException);
        }
        catch (Exception ex)
        {
            Diagnostics.Log.Error("Cannot call {0}.{1} ({2}): {3}", Method.DeclaringType?.Name, Method.Name, Origin, ex.Message);
        }
    }
}
