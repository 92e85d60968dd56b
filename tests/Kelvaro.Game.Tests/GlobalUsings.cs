global using Kelvaro.Engine;
global using Kelvaro;
global using Kelvaro.Fakes;
global using Random = Kelvaro.Engine.Random;
