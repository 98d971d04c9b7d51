namespace Marquee.Components.Tests;
