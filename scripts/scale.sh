#!/bin/bash
# Runs scripts/scale.txt at 75 % and 150 % in 1280x720 and 720x1280, each with a fresh profile;
# pictures go to shots/scale-<percent>-<size>-*.png. Needs xvfb-run.
set -e
cd "$(dirname "$0")/.."
dotnet build src/Kaudi.Desktop -c Debug -v q -nologo > /dev/null
desktop=src/Kaudi.Desktop/bin/Debug/net10.0/Kaudi.Desktop.dll
mkdir -p shots
for percent in 75 150; do
    for size in 1280x720 720x1280; do
        profile=$(mktemp -d)
        script=$(mktemp)
        sed -e "s/Scale150Toggle/Scale${percent}Toggle/" -e "s#shots/scale-#shots/scale-${percent}-${size}-#" scripts/scale.txt > "$script"
        xvfb-run -a -s "-screen 0 1400x1400x24" dotnet "$desktop" --size "$size" --profile "$profile" --script "$script"
        rm -rf "$profile" "$script"
    done
done
