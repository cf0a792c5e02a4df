using System.Collections;

namespace Brevalon.Engine;

/// <summary>A component that can be switched on and off, and that runs timed routines and delayed calls.</summary>
/// <remarks>
/// Disabling a behaviour stops its per-frame calls but not its routines; deactivating its object or
/// destroying it stops its routines. Delayed and repeating calls (<see cref="Invoke"/>) keep running while
/// the behaviour is disabled or its object inactive, and end when it is destroyed.
/// </remarks>
public abstract class Behaviour : Component
{

    /// <summary>Switches the behaviour's per-frame calls on and off; raises OnEnable/OnDisable as it changes.</summary>
    public bool Enabled
    {
        get => EnabledValue;
        set
        {
            if (EnabledValue == value) return;
            EnabledValue = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => EnabledValue = value;

    /// <summary>Starts a routine; it runs at once up to its first yield. See <see cref="Routine"/> for what may be yielded.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, in <paramref name="last"/> when that one has ended and
    /// left the scheduler (a routine of another behaviour then becomes this one's), else in a new one: for code
    /// that runs the same short routine again and again. Only for a routine the caller keeps to itself: a stop or
    /// a wait on the old one by anyone else would reach the new run.
    /// </summary>
    public Routine StartRoutineAgain(Routine? last, IEnumerator routine) => World.Routines.StartAgain(last, this, routine);

    /// <summary>Stops a routine started by this behaviour. Null and finished routines are ignored.</summary>
    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless instance method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.Invokes.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delaySeconds"/>, then every <paramref name="periodSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float periodSeconds)
    {
        if (periodSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(periodSeconds), periodSeconds, "A repeating call needs a positive period.");
        World.Invokes.Schedule(this, methodName, delaySeconds, periodSeconds);
    }

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    /// <summary>Cancels the pending calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);

    /// <summary>True if a call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);

    /// <summary>True if any call of this behaviour is pending.</summary>
    public bool IsInvoking() => World.Invokes.IsPending(this, null);

    // Contact calls: the physics makes them after each step, on the main thread, to the enabled behaviours
    // of both objects (and of a collider's rigid body object); see PhysicsWorld for their order.

    /// <summary>A collider of this object (or of this body) began touching another; at least one side is dynamic.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Once per physics step while the contact lasts, after the step it began in.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The contact ended (or one collider was disabled or destroyed); the payload has no contact points.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A trigger and a collider began to overlap; <paramref name="other"/> is the collider on the other side.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Once per physics step while the overlap lasts, after the step it began in.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended (or one collider was disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs one contact call; the physics wraps it in the world's exception guard.</summary>
    internal void CallContact(ContactCallback kind, Collision? collision, Collider other)
    {
        switch (kind)
        {
            case ContactCallback.OnCollisionEnter: OnCollisionEnter(collision!); break;
            case ContactCallback.OnCollisionStay: OnCollisionStay(collision!); break;
            case ContactCallback.OnCollisionExit: OnCollisionExit(collision!); break;
            case ContactCallback.OnTriggerEnter: OnTriggerEnter(other); break;
            case ContactCallback.OnTriggerStay: OnTriggerStay(other); break;
            case ContactCallback.OnTriggerExit: OnTriggerExit(other); break;
        }
    }
}
