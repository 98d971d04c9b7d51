using System.Runtime.CompilerServices;

// The library's tests drive internal seams (lag reports, static reset) of the connection component.
[assembly: InternalsVisibleTo("Marquee.Components.Tests")]
[assembly: InternalsVisibleTo("Marquee.CinemaHost.Tests")]
