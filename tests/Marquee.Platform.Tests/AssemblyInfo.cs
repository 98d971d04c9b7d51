namespace Marquee.Platform.Tests;
