/*
 * Lists the kinds an AnimatorParameter can declare; one left unset is Bool, the zero value.
 */
namespace Brevalon.Engine;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
    Int,
}
