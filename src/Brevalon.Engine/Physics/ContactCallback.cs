namespace Brevalon.Engine;

/// <summary>The contact calls the physics makes on behaviours, named for error messages.</summary>
internal enum ContactCallback
{
    OnCollisionEnter,
    OnCollisionStay,
    OnCollisionExit,
    OnTriggerEnter,
    OnTriggerStay,
    OnTriggerExit,
}
