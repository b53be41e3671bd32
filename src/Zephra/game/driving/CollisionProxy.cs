using Vessa;

namespace CarGame;

/// <summary>
/// Hands the contact messages of its object to callbacks set by another component (the car listens to its
/// wheels and nose this way). The 2D callbacks are kept for content that sets them; the engine sends no
/// 2D contact messages.
/// </summary>
public sealed class CollisionProxy : Behaviour
{
    public Action<Collider>? triggerEnter;
    public Action<Collider>? triggerStay;
    public Action<Collider>? triggerExit;
    public Action<Collider2D>? triggerEnter2D;
    public Action<Collider2D>? triggerStay2D;
    public Action<Collider2D>? triggerExit2D;
    public Action<Collision>? collisionEnter;
    public Action<Collision>? collisionStay;
    public Action<Collision>? collisionExit;
    public Action<Collider2D>? collisionEnter2D;
    public Action<Collider2D>? collisionStay2D;
    public Action<Collider2D>? collisionExit2D;

    protected override void OnTriggerEnter(Collider other) => triggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => triggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => triggerExit?.Invoke(other);

    protected override void OnCollisionEnter(Collision collision) => collisionEnter?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => collisionStay?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => collisionExit?.Invoke(collision);
}
