namespace Tovasko.Runtime.UI;

/// Shows the children of its object only inside the object's rectangle, and lets the pointer
/// reach them only there: a pager's panel shows the pages that fit and hides the rest. The
/// object's own graphics are not clipped; masks inside masks clip to both.
public sealed class UIMask : Component;
