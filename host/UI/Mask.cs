using Catbox.Host.Core;

namespace Catbox.Host.UI;

/// <summary>Clips what its node's children draw to the node's rectangle (a scrolled list inside a panel).</summary>
public sealed class Mask : Component;
