namespace Marquee.App.Tests;
