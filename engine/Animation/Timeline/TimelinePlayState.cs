/*
 * Names the states of a timeline player, which starts out as Stopped, the zero value.
 */
namespace Rattlejar.Engine;

public enum TimelinePlayState { Stopped = 0, Playing = 1, Paused = 2 }
