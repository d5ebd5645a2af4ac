/*
 * Lets a component spawn copies of templates, objects or other components by forwarding to the
 * Runtime it reaches through its GameObject, so it must already be attached to one.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Core;

public abstract partial class Component
{
    /// <inheritdoc cref="Runtime.Instantiate(Template, Transform?, bool)"/>
    public GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        Runtime.Instantiate(template, parent, worldPositionStays);

    /// <summary>
    /// Position and rotation are in world space even under a parent, and are set before the new
    /// object is initialized.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    /// <inheritdoc cref="Runtime.Instantiate(GameObject, Transform?, bool)"/>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Runtime.Instantiate(original, parent, worldPositionStays);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(original, position, rotation, parent);

    /// <summary>
    /// Copies the whole object, then picks the component by its rank among those of the same type:
    /// the second of two yields the copy's second.
    /// </summary>
    public T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component => Runtime.Instantiate(original, parent, worldPositionStays);

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => Runtime.Instantiate(original, position, rotation, parent);
}
