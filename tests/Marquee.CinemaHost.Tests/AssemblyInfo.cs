namespace Marquee.CinemaHost.Tests;
