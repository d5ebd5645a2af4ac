/*
 * Turns a JSON array of listener objects into the actions of an event object. TryRead reuses or
 * creates the event, empties its list and hands each item to ReadAction, which settles the target
 * object, the receiver on it, the method and last the constant argument, each step needing the one
 * before. A listener that fails is reported through the ReadContext and left out while the rest
 * are still bound. Targets and their components are looked up live, so they must exist before a
 * listener list is read.
 */
using System.Reflection;
using System.Text.Json;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Reads designer-bound listener lists and checks each against the live objects at load time, so a renamed method
/// or a wrong argument shows up when the scene loads, not when a player presses the button.
/// </summary>
internal static class EventBinder
{
    /// <summary>
    /// The complete set of keys, compared by exact case: "Target" is reported as unknown instead of
    /// being ignored.
    /// </summary>
    private static readonly HashSet<string> ActionKeys = new(StringComparer.Ordinal) { "target", "component", "method", "arg", "dynamic" };

    public static bool TryRead(JsonElement e, TypeShape shape, Location where, ReadContext ctx, object? existing, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            ctx.Error(where, $"expected an array of listeners, found {ValueReader.Describe(e)}");
            return false;
        }

        object evt;
        // An event that is already there is kept if its type fits, so whoever holds that instance
        // sees the new listeners.
        if (existing is not null && shape.Type.IsInstanceOfType(existing))
        {
            evt = existing;
        }
        else
        {
            try
            {
                evt = Activator.CreateInstance(shape.Type)!;
            }
            catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                ctx.Error(where, $"cannot create {shape.Type.Name}: {ex.Message}");
                return false;
            }
        }

        var actions = ActionsOf(evt);
        // The array replaces the listeners of a reused event and does not add to them; an empty
        // array leaves none.
        actions.Clear();
        // Pinned once before the loop, so the item locations share one heap node.
        var at = where.Pinned();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemWhere = at.Index(i);
            // Counts rejected items too, so error lines give the position in the file: if the
            // second of three listeners is bad, the third is still [2].
            i++;
            var action = ReadAction(item, shape.EventArgumentType, itemWhere, ctx);
            if (action is not null)
            {
                action.Ready();
                actions.Add(action);
            }
        }

        value = evt;
        // True even when some listeners were rejected; false is kept for a value that is no array
        // or an event that cannot be created.
        return true;
    }

    /// <summary>
    /// The event's type must implement IBoundEvent, or the cast throws.
    /// </summary>
    public static List<BoundAction> ActionsOf(object evt) => ((IBoundEvent)evt).Actions;

    private static BoundAction? ReadAction(JsonElement item, Type? eventArgument, Location where, ReadContext ctx)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(where, $"expected a listener object, found {ValueReader.Describe(item)}");
            return null;
        }

        foreach (var prop in item.EnumerateObject())
        {
            if (!ActionKeys.Contains(prop.Name))
            {
                ctx.Error(where, $"unknown listener key {prop.Name} (use target, component, method, arg, dynamic)");
                return null;
            }
        }

        // Target paths are resolved in the scope of the objects being built, and a table is read
        // without one.
        if (ctx.Scope is null)
        {
            ctx.Error(where, "a data table cannot hold listeners");
            return null;
        }

        var targetPath = GetString(item, "target");
        var componentName = GetString(item, "component");
        var methodName = GetString(item, "method");
        if (targetPath is null || componentName is null || methodName is null)
        {
            ctx.Error(where, "a listener needs string values for target, component and method");
            return null;
        }

        var dynamic = item.TryGetProperty("dynamic", out var dyn) && dyn.ValueKind == JsonValueKind.True;
        // Presence counts, not the value: "arg": null still asks for a method with one parameter.
        var hasArg = item.TryGetProperty("arg", out var arg);

        var target = ctx.Scope.Resolve(targetPath, out var error);
        if (target is null)
        {
            ctx.Error(where, error!);
            return null;
        }

        object? receiver;
        Type receiverType;
        // These two names are matched before the component registry is asked, so a registered
        // component with the same simple name is not reached by it.
        if (componentName == nameof(GameObject))
        {
            receiver = target;
            receiverType = typeof(GameObject);
        }
        else if (componentName == nameof(Transform))
        {
            receiver = target.Transform;
            receiverType = typeof(Transform);
        }
        else
        {
            var type = ContentTypes.FindComponent(componentName, out error);
            if (type is null)
            {
                ctx.Error(where, error!);
                return null;
            }

            receiver = target.GetComponent(type);
            if (receiver is null)
            {
                ctx.Error(where, $"no {componentName} on {target.Path}");
                return null;
            }

            // Methods are searched on the type the listener names, not on the runtime type of the
            // receiver.
            receiverType = type;
        }

        // Reflection promises no order for GetMethods, so sorting by token keeps the choice
        // between overloads stable for a given build. Methods with two or more parameters are
        // dropped here, and a name that has only those is reported as missing.
        var candidates = receiverType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == methodName && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .OrderBy(m => m.MetadataToken)
            .ToArray();
        if (candidates.Length == 0)
        {
            ctx.Error(where, $"no method {methodName} on {componentName}");
            return null;
        }

        var action = new BoundAction { Target = target, Receiver = receiver, Dynamic = dynamic, Origin = ctx.File + ": " + where.ToString() };
        if (dynamic)
        {
            if (hasArg)
            {
                ctx.Error(where, "a listener is either dynamic or has an arg, not both");
                return null;
            }

            if (eventArgument is null)
            {
                ctx.Error(where, "dynamic listener on an event without an argument");
                return null;
            }

            // The parameter must accept the event's type by assignment, without conversion: a
            // string event fits an object parameter, but an int event does not fit a float one. If
            // several fit, the lowest token wins, not the closest type.
            var m = candidates.FirstOrDefault(c => c.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(eventArgument));
            if (m is null)
            {
                ctx.Error(where, $"{componentName}.{methodName} does not take the event's {ValueReader.TypeName(eventArgument)} argument");
                return null;
            }

            action.Method = m;
            return action;
        }

        if (!hasArg)
        {
            var m = candidates.FirstOrDefault(c => c.GetParameters().Length == 0);
            if (m is null)
            {
                // Every candidate has at most one parameter and none has zero, so the first one
                // surely has a parameter to name.
                var p = candidates[0].GetParameters()[0];
                ctx.Error(where, $"{componentName}.{methodName} needs a {ValueReader.TypeName(p.ParameterType)} argument (give an arg, or dynamic)");
                return null;
            }

            action.Method = m;
            return action;
        }

        var withParameter = candidates.Where(c => c.GetParameters().Length == 1).ToArray();
        if (withParameter.Length == 0)
        {
            ctx.Error(where, $"{componentName}.{methodName} takes no argument, but the listener gives one");
            return null;
        }

        // With several overloads the first that accepts the value wins; with one, its own error is the clearest.
        if (withParameter.Length == 1)
        {
            var p = withParameter[0].GetParameters()[0];
            if (!ValueReader.TryRead(arg, TypeShape.Of(p.ParameterType), where.Member("arg"), ctx, null, out var constant))
            {
                return null;
            }

            action.Method = withParameter[0];
            action.Constant = constant;
            return action;
        }

        // Raised while overloads are tried, so that each one that does not fit stays unreported;
        // one error for all of them follows below.
        ctx.Quiet++;
        try
        {
            foreach (var m in withParameter)
            {
                if (ValueReader.TryRead(arg, TypeShape.Of(m.GetParameters()[0].ParameterType), where.Member("arg"), ctx, null, out var constant))
                {
                    action.Method = m;
                    action.Constant = constant;
                    return action;
                }
            }
        }
        finally
        {
            // Runs on the early return as well, so the count is back in balance whichever way the
            // loop ends.
            ctx.Quiet--;
        }

        // Reported after the count is lowered, or this line would be silenced with the others.
        ctx.Error(where.Member("arg"), $"{ValueReader.Describe(arg)} fits no overload of {componentName}.{methodName}");
        return null;
    }

    /// <summary>
    /// Gives null for a missing key and for a value of another type alike, so the caller needs one
    /// check for both.
    /// </summary>
    private static string? GetString(JsonElement item, string key) =>
        item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
