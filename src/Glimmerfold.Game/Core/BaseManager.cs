using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Base of every manager: one live component per manager type, reached through <see cref="Instance"/>.
/// The per-type state is tied to the runtime that created it, so a disposed runtime leaves nothing behind
/// for the next one (tests create many hosts in one process).
/// </summary>
public abstract class BaseManager<T> : Component, IManager
    where T : BaseManager<T>
{
    private static readonly List<T> Registry = [];
    private static Runtime? owner;
    private static bool m_isShuttingDown;
    private static T? m_instance;

    // Set on an instance that a newer one of its type replaced: its destruction is not the type shutting down.
    private bool replaced;

    /// <summary>
    /// Registered at creation, before any hook runs, so a manager is found even by a component whose Awake comes
    /// first in the same scene; and a newer manager is the one found from then on, even before its Awake.
    /// </summary>
    protected BaseManager()
    {
        SyncOwner();
        Registry.Add((T)this);
        m_instance = null;
    }

    bool IManager.IsReplaced => replaced;

    /// <summary>True once this manager type was destroyed or the application is quitting, until it is activated again.</summary>
    public static bool IsShuttingDown
    {
        get
        {
            SyncOwner();
            return m_isShuttingDown;
        }
    }

    /// <summary>The single live manager of this type; null (with an error) while the type is shutting down.</summary>
    public static T? Instance
    {
        get
        {
            SyncOwner();
            if (m_isShuttingDown)
            {
                Log.Error("{0} is now shutting down! Returning null", typeof(T).Name);
                return null;
            }

            if (!m_instance.IsAlive() || m_instance!.replaced)
            {
                m_instance = FindLive();
            }

            return m_instance;
        }
    }

    protected override void OnApplicationQuit()
    {
        m_isShuttingDown = true;
    }

    protected override void OnDestroy()
    {
        SyncOwner();
        Registry.Remove((T)this);
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }

        if (!replaced)
        {
            m_isShuttingDown = true;
            return;
        }

        // The outgoing boot object goes once none of its managers is still in service.
        foreach (var c in GameObject.Components)
        {
            if (!ReferenceEquals(c, this) && !c.IsDestroyed && c is IManager { IsReplaced: false })
            {
                return;
            }
        }

        Runtime.Destroy(GameObject);
    }

    /// <summary>
    /// A manager created while another of its type lives takes its place: the old one goes without marking the
    /// type as shutting down, so a reloaded boot scene starts over as at a fresh launch.
    /// </summary>
    protected override void Awake()
    {
        SyncOwner();
        var self = (T)this;
        foreach (var old in Registry.ToArray())
        {
            if (ReferenceEquals(old, self))
            {
                continue;
            }

            if (!old.IsAlive())
            {
                Registry.Remove(old);
                continue;
            }

            old.replaced = true;
            Registry.Remove(old);
            old.Runtime.DestroyComponent(old);
        }

        if (!Registry.Contains(self))
        {
            Registry.Add(self);
        }

        m_instance = self;
        m_isShuttingDown = false;
    }

    protected override void OnEnable()
    {
        m_isShuttingDown = false;
    }

    /// <summary>Takes this manager's values from the loaded player record; most managers keep nothing in it.</summary>
    public virtual void LoadSavedData(PlayerSave playerData)
    {
    }

    private static T? FindLive()
    {
        for (var i = Registry.Count - 1; i >= 0; i--)
        {
            var m = Registry[i];
            if (!m.replaced && m.IsAlive() && m.GameObject.ActiveInHierarchy)
            {
                return m;
            }
        }

        return null;
    }

    private static void SyncOwner()
    {
        var rt = Runtime.Current;
        if (!ReferenceEquals(owner, rt))
        {
            owner = rt;
            Registry.Clear();
            m_instance = null;
            m_isShuttingDown = false;
        }
    }
}
