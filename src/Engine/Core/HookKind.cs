/*
 * Selects which of a component's three slot fields a HookList uses.
 */
namespace Engine;

internal enum HookKind
{
    Update,
    LateUpdate,
    FixedUpdate,
}
