/*
 * Names two choices, World and Self, with fixed numeric values.
 */
namespace Shellstep.Platform.Core;

public enum Space
{
    World = 0,
    Self = 1,
}
