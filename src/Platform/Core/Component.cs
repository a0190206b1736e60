using System.Collections;
using System.Runtime.CompilerServices;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Platform.Core;

/// <summary>
/// Base of every behaviour attached to a scene object.
/// <para>Lifecycle, in the order the engine calls it:</para>
/// <list type="number">
/// <item><c>Awake</c>: once, the first time the object is active in the hierarchy (even if this component is disabled).</item>
/// <item><c>OnEnable</c>: each time the component becomes enabled on an active object; runs right after Awake.</item>
/// <item><c>Start</c>: once, before the first <c>FixedUpdate</c> or <c>Update</c> this component receives.</item>
/// <item><c>FixedUpdate</c>: every fixed step (0.02 s), before the physics step; contact callbacks follow the step.</item>
/// <item><c>Update</c>, then timed calls, coroutines and tweens, then <c>LateUpdate</c>: once a frame.</item>
/// <item><c>OnDisable</c>: when the component is disabled or its object leaves the active hierarchy.</item>
/// <item><c>OnDestroy</c>: once, when the object or component is destroyed (only if it had woken).</item>
/// </list>
/// Deactivating the object stops its coroutines; timed calls keep running until cancelled or destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The engine this component's object was made in; its routines and timed calls run there.</summary>
    public Engine Engine => GameObject.Engine ?? throw NoEngine("has no engine");

    public string Tag => GameObject.Tag;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; private set; }

    internal bool IsAwake { get; private set; }

    internal bool IsStarted { get; set; }

    internal bool WasEnabledCalled { get; private set; }

    /// <summary>Index in the engine's component registry; -1 when not registered.</summary>
    internal int RegistryIndex { get; set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject is null || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                if (GameObject.ActiveInHierarchy)
                {
                    WakeAndEnable();
                }
            }
            else
            {
                InvokeDisable();
            }
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => WasEnabledCalled && !IsDestroyed;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Runs a frame-stepped routine owned by this component; the first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Coroutine cannot start on inactive '{Name}' ({GetType().Name}).");
        }

        return Engine.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            BoundEngine?.Coroutines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => BoundEngine?.Coroutines.StopAll(this);

    /// <summary>
    /// Calls <paramref name="call"/> (an operation of this component, say <c>Invoke(CurtainOff, 0.5f)</c>)
    /// after a delay in seconds; it is dropped if this component is destroyed first.
    /// </summary>
    public void Invoke(Action call, float delaySeconds, [CallerArgumentExpression(nameof(call))] string name = "") =>
        Engine.TimedCalls.Schedule(this, call, name, delaySeconds, -1f);

    /// <summary>Calls the operation after a delay, then again every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(Action call, float delaySeconds, float repeatSeconds, [CallerArgumentExpression(nameof(call))] string name = "") =>
        Engine.TimedCalls.Schedule(this, call, name, delaySeconds, repeatSeconds);

    /// <summary>Cancels the pending calls of the operation on this component.</summary>
    public void CancelInvoke(Action call) => BoundEngine?.TimedCalls.Cancel(this, call);

    public void CancelInvoke() => BoundEngine?.TimedCalls.Cancel(this, null);

    public bool IsInvoking(Action call) => BoundEngine?.TimedCalls.IsPending(this, call) ?? false;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    internal void Bind(GameObject owner)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        }

        _gameObject = owner;
    }

    internal void WakeAndEnable()
    {
        if (IsDestroyed)
        {
            return;
        }

        var engine = GameObject.Engine ?? throw NoEngine("cannot wake: its object was made with no engine current");

        // Callbacks see their own engine even if another one is current (a test between frames).
        using var scope = engine.Enter();
        if (!IsAwake)
        {
            IsAwake = true;
            engine.Register(this);
            Awake();
        }

        if (_enabled && !WasEnabledCalled && !IsDestroyed && GameObject.ActiveInHierarchy)
        {
            WasEnabledCalled = true;
            OnEnable();
            if (!IsStarted)
            {
                engine.QueueStart(this);
            }
        }
    }

    internal void InvokeDisable()
    {
        if (!WasEnabledCalled)
        {
            return;
        }

        WasEnabledCalled = false;
        using var scope = BoundEngine?.Enter();
        OnDisable();
    }

    internal void InvokeDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        InvokeDisable();
        IsDestroyed = true;
        var engine = BoundEngine;
        using var scope = engine?.Enter();
        engine?.Coroutines.StopAll(this);
        engine?.TimedCalls.Cancel(this, null);
        engine?.Unregister(this);
        if (IsAwake)
        {
            OnDestroy();
        }
    }

    /// <summary>The engine of the attached object, or null (not attached, or made with none).</summary>
    private Engine? BoundEngine => _gameObject?.Engine;

    private InvalidOperationException NoEngine(string what) =>
        Engine.NoEngine($"{GetType().Name} on '{_gameObject?.Name}' {what}");
}
