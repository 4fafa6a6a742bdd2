// The host's namespaces, one per folder of the host (the raster surface in Imaging is named where it is used, since UI has a Canvas too).
global using Catbox.Host.Audio;
global using Catbox.Host.Backends.Raylib;
global using Catbox.Host.Core;
global using Catbox.Host.Drawing;
global using Catbox.Host.Headless;
global using Catbox.Host.Input;
global using Catbox.Host.Physics;
global using Catbox.Host.Storage;
global using Catbox.Host.Tweens;
global using Catbox.Host.UI;
global using Catbox.Host.Services.Games;
global using Catbox.Host.Ads;
global using Catbox.Host.Replays;
