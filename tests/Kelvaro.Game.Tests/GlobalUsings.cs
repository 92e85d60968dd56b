global using Kelvaro.Engine;
global using Kelvaro;
global using Random = Kelvaro.Engine.Random;
