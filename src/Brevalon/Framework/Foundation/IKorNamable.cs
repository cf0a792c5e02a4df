/*
 * Lets callers read and replace an object's name, which may be null.
 */
namespace Brevalon.Framework.Foundation;

public interface IKorNamable
{
    string? Name { get; set; }
}
