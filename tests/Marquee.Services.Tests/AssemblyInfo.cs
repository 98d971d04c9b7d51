namespace Marquee.Services.Tests;
