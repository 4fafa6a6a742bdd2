/*
 * Life stages that decide which components get frame calls.
 */
namespace Catbox.Host.Core;

/// <summary>
/// New must stay first: unset states default to it.
/// </summary>
public enum ComponentState { New, Created, Destroyed }
