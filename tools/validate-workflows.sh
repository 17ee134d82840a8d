#!/usr/bin/env bash
# Validates the forge's workflows (.github/workflows/*.yml) against the workflow schema with
# @action-validator/cli from npm, and checks that every repository script they run exists.
#   bash tools/validate-workflows.sh
set -euo pipefail
cd "$(dirname "$0")/.."
validator=$(mktemp -d)
trap 'rm -rf "$validator"' EXIT
npm install --silent --no-audit --no-fund --prefix "$validator" @action-validator/cli@0.6.0 >/dev/null
failed=0
for workflow in .github/workflows/*.yml; do
  if "$validator/node_modules/.bin/action-validator" "$workflow"; then
    echo "validate-workflows: $workflow matches the workflow schema"
  else
    failed=1
  fi
  for script in $(grep -oE 'bash (tools/[A-Za-z0-9._-]+\.sh|\.ci/run)' "$workflow" | cut -d' ' -f2 | sort -u); do
    [ -f "$script" ] || { echo "validate-workflows: $workflow runs $script, which does not exist" >&2; failed=1; }
  done
done
exit $failed
