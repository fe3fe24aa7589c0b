namespace Fenrook.Engine;

/// <summary>
/// Contact and trigger callbacks, delivered after each physics step to the enabled components that
/// implement them on a collider's object (and on its rigidbody's object, when that is another).
/// Implement the ones you need; the others do nothing.
/// </summary>
public interface ICollisionCallbacks
{
    /// <summary>A contact with another collider begins. The collision is valid during the call only.</summary>
    void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Every later step in which the contact lasts.</summary>
    void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>The contact ended.</summary>
    void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Another collider entered a trigger (this one's or the other's).</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
