/*
 * Gives physics tests a common frame length, builders for balls and boxes, and a component that
 * journals contact callbacks. A test places its bodies, attaches a ContactLog with Listen,
 * advances time with Steps, then reads positions or the journal. A log records nothing from before
 * it was attached, so it has to join its object ahead of the steps under test.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests.Physics;

/// <summary>A fresh world with helpers for bodies in scene units; each frame is exactly one physics step.</summary>
public abstract class PhysicsTest : WorldTest
{
    protected const double Step = 0.02;

    /// <summary>
    /// Looked up on each access, so it follows whichever world is current instead of holding on to
    /// an earlier one.
    /// </summary>
    protected static PhysicsWorld2D Physics => PhysicsWorld2D.Current;

    protected static void Steps(int n) => GameLoop.RunFrames(n, Step);

    protected static Rigidbody2D Ball(
        string name, float x, float y, float radius = 25f, PhysicsMaterial2D? material = null, bool continuous = false, GameObject? parent = null)
    {
        var go = new GameObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Continuous = continuous;
        rb.Material = material;
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    /// <summary>A collider with no rigid body: static, following its object.</summary>
    protected static BoxCollider2D Box(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var go = new GameObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        return box;
    }

    /// <summary>
    /// The caller creates the log, so OnEnter can be set before the component joins the object that
    /// `on` sits on.
    /// </summary>
    protected static T Listen<T>(Component on, T log)
        where T : Component => on.GameObject.AddComponent(log);
}

/// <summary>Writes every contact it hears as "Enter other", "Stay other", "TriggerExit other" ... into a journal.</summary>
public sealed class ContactLog : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public List<string> Journal { get; } = new();

    public List<Collision2D> Collisions { get; } = new();

    public Action<Collision2D>? OnEnter { get; set; }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Journal.Add("Enter " + collision.GameObject.Name);
        Collisions.Add(collision);
        // Runs last, so a handler already finds this contact in Journal and Collisions.
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionStay2D(Collision2D collision) => Journal.Add("Stay " + collision.GameObject.Name);

    public void OnCollisionExit2D(Collision2D collision) => Journal.Add("Exit " + collision.GameObject.Name);

    public void OnTriggerEnter2D(Collider2D other) => Journal.Add("TriggerEnter " + other.Name);

    public void OnTriggerStay2D(Collider2D other) => Journal.Add("TriggerStay " + other.Name);

    public void OnTriggerExit2D(Collider2D other) => Journal.Add("TriggerExit " + other.Name);

    /// <summary>The journal with runs of equal entries folded: "Stay box ×12".</summary>
    public List<string> Runs()
    {
        var runs = new List<string>();
        for (var i = 0; i < Journal.Count;)
        {
            // j moves to the end of the run that starts at i, and it passes i at least once, so
            // the outer loop ends. A, A, B gives "A ×2" and then a plain "B".
            var j = i;
            while (j < Journal.Count && Journal[j] == Journal[i])
            {
                j++;
            }

            runs.Add(j - i == 1 ? Journal[i] : $"{Journal[i]} ×{j - i}");
            i = j;
        }

        return runs;
    }
}
